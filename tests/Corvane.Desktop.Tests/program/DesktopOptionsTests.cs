/*
 * Checks that a command line is parsed into options, with defaults for what is not given, and that
 * bad input is refused with a message naming the fault. All but the last test call
 * DesktopOptions.Parse directly, which throws ArgumentException on bad input. The last runs
 * Program.Main, which answers a bad command line with the usage exit code and text on the error
 * stream.
 */
namespace Corvane.Desktop.Tests.Program;

public class DesktopOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // --set may be repeated and splits at its first equals sign, so depth=2=3 gives the name
        // depth and the value 2=3. The .PNG ending is accepted in capitals too.
        var options = DesktopOptions.Parse([
            "--scene", "lines", "--platform", "ios", "--script", "-", "--lang", "de", "--frames", "12",
            "--screenshot", "/tmp/a.PNG", "--size", "800x600", "--set", "path=M0 0 L1 1", "--set", "depth=2=3",
        ]);
        Assert.Equal("lines", options.Scene);
        Assert.Equal("ios", options.Platform);
        Assert.Equal("-", options.Script);
        Assert.Equal("de", options.Language);
        Assert.Equal(12, options.Frames);
        Assert.Equal("/tmp/a.PNG", options.ScreenshotPath);
        Assert.Equal((800, 600), (options.Width, options.Height));
        Assert.Equal("M0 0 L1 1", options.Extra["path"]);
        Assert.Equal("2=3", options.Extra["depth"]);
    }

    [Fact]
    public void Defaults_are_the_portrait_view_on_android()
    {
        var options = DesktopOptions.Parse([]);
        Assert.Equal(("view", "android", 540, 960), (options.Scene, options.Platform, options.Width, options.Height));
        Assert.Null(options.Frames);
        Assert.Null(options.ScreenshotPath);
    }

    /// <summary>
    /// The first string is the expected part of the message and the rest is the command line. Zero,
    /// negative and fractional frame counts are refused, as are sizes with a zero, a third part or
    /// a side of 99999. An option name is not swallowed as the value of the option before it, so
    /// "--scene --frames 5" is reported for --scene.
    /// </summary>
    [Theory]
    [InlineData("unknown option \"--fast\"", "--fast")]
    [InlineData("unknown option \"frames\"", "frames", "3")]
    [InlineData("option --frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number of at least 1, not \"0\"", "--frames", "0")]
    [InlineData("--frames needs a whole number of at least 1, not \"-3\"", "--frames", "-3")]
    [InlineData("--frames needs a whole number of at least 1, not \"2.5\"", "--frames", "2.5")]
    [InlineData("--platform must be android or ios, not \"web\"", "--platform", "web")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "540")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "0x960")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "540x960x2")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "99999x960")]
    [InlineData("the path must end in .png", "--screenshot", "/tmp/shot.jpg")]
    [InlineData("--set needs NAME=VALUE", "--set", "=value")]
    [InlineData("--lang needs a language code", "--lang", "")]
    [InlineData("option --scene needs a value, not the option --frames", "--scene", "--frames", "5")]
    [InlineData("option --screenshot needs a value, not the option --size", "--screenshot", "--size", "540x960")]
    public void Bad_command_lines_say_what_is_wrong(string message, params string[] args)
    {
        var error = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// The --bogus case would be refused without --help, so the call for help has to win over
    /// errors that stand before it.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--frames", "3", "-h")]
    [InlineData("--scene", "lines", "--bogus", "--help")]
    public void Help_anywhere_wins_over_everything_else(params string[] args) => Assert.True(DesktopOptions.Parse(args).Help);

    [Fact]
    public void A_value_may_start_with_one_dash()
    {
        // A lone - is taken as the value of --script, while in the bad cases above a token such as
        // --frames is not.
        var options = DesktopOptions.Parse(["--script", "-", "--set", "offset=-2", "--verbose"]);
        Assert.Equal("-", options.Script);
        Assert.Equal("-2", options.Extra["offset"]);
        Assert.True(options.Verbose);
    }

    [Fact]
    public void The_program_refuses_a_bad_command_line_before_opening_a_window()
    {
        var error = new StringWriter();
        // The error stream belongs to the whole process, so it is put back in finally even when an
        // assertion fails.
        TextWriter previous = Console.Error;
        Console.SetError(error);
        try
        {
            // Scene, script and screenshot folder each get a run of their own, and the three
            // messages collect in the one writer.
            Assert.Equal(Desktop.Program.ExitUsage, Desktop.Program.Main(["--scene", "nowhere"]));
            Assert.Equal(Desktop.Program.ExitUsage, Desktop.Program.Main(["--script", "/no/such/script.txt"]));
            Assert.Equal(Desktop.Program.ExitUsage, Desktop.Program.Main(["--frames", "1", "--screenshot", "/no/such/folder/x.png"]));
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.Contains("unknown scene \"nowhere\"; the scenes are: ", error.ToString());
        Assert.Contains("view", error.ToString());
        Assert.Contains("--script: no file at /no/such/script.txt", error.ToString());
        Assert.Contains("--screenshot: there is no folder /no/such/folder to write x.png into", error.ToString());
        // The missing folder is reported, not created.
        Assert.False(Directory.Exists("/no/such/folder"));
    }
}
