/*
 * Checks that FrameCapture.Pixel refuses a position outside the frame, and that the numbers in its
 * message do not follow the current culture.
 */
using System.Globalization;
using Corvane.Desktop.Window;

namespace Corvane.Desktop.Tests.Window;

public class FrameCaptureTests
{
    [Theory]
    [InlineData("de-DE")]
    [InlineData("sv-SE")] // writes a U+2212 minus for negative whole numbers
    public void A_pixel_outside_the_frame_is_named_in_the_invariant_culture(string culture)
    {
        var frame = new FrameCapture(2, 1, new byte[2 * 1 * 4]);
        // Restored in the finally block, so a failing assertion cannot leave later tests running
        // under this culture.
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            var error = Assert.Throws<ArgumentOutOfRangeException>(() => frame.Pixel(-1, 0));
            Assert.Contains("(-1, 0) is outside the 2x1 frame", error.Message);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
