/*
 * Checks which RecognitionResult PictureRecognition.Check gives for a table of camera places
 * around the poster. Each row gets a fresh room, the camera is aimed with LookFrom, and Check is
 * called directly, with no tracking session or world step in between.
 */
using Corvane.Engine.Maths;
using Corvane.Simulation.Tracking;

namespace Corvane.Simulation.Tests;

public class PictureRecognitionTests
{
    private static readonly Vector3 PosterCentre = new(2f, 1.5f, 8f);

    /// <summary>
    /// The poster faces -z, so eyes at a smaller z see its front and z = 9.5 is behind it. The
    /// sines and cosines move the eye on a circle round the poster: 70 degrees at 3 m gives about
    /// (4.82, 1.5, 6.97), so the range stays that of the first row and only the angle differs. The
    /// rows place the angle limit between 50 and 70 degrees and the range limit for this picture
    /// between 3 and 4.5 m.
    /// </summary>
    public static TheoryData<string, bool, Vector3, Vector3, RecognitionResult> Cases => new()
    {
        { "in front, 3 m", true, new Vector3(2f, 1.5f, 5f), PosterCentre, RecognitionResult.Recognised },
        { "not registered", false, new Vector3(2f, 1.5f, 5f), PosterCentre, RecognitionResult.NotRegistered },
        { "looking away", true, new Vector3(2f, 1.5f, 5f), new Vector3(2f, 1.5f, 0f), RecognitionResult.OutOfView },
        { "behind it", true, new Vector3(2f, 1.5f, 9.5f), PosterCentre, RecognitionResult.BackFacing },
        { "70 degrees aside", true, new Vector3(2f + 3f * MathF.Sin(70f * MathUtil.Deg2Rad), 1.5f, 8f - 3f * MathF.Cos(70f * MathUtil.Deg2Rad)), PosterCentre, RecognitionResult.BackFacing },
        { "50 degrees aside", true, new Vector3(2f - 2f * MathF.Sin(50f * MathUtil.Deg2Rad), 1.5f, 8f - 2f * MathF.Cos(50f * MathUtil.Deg2Rad)), PosterCentre, RecognitionResult.Recognised },
        { "4.5 m for a 20 cm picture", true, new Vector3(2f, 1.5f, 3.5f), PosterCentre, RecognitionResult.TooFar },
        { "behind the inner wall", true, new Vector3(4f, 1.5f, 5.2f), PosterCentre, RecognitionResult.Hidden },
        { "from the storey above", true, new Vector3(2f, 4.5f, 6f), PosterCentre, RecognitionResult.Hidden },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_picture_is_recognised_only_registered_in_view_facing_near_and_not_hidden(string what, bool registered, Vector3 eye, Vector3 target, RecognitionResult expected)
    {
        using var room = new SimulatedRoom();
        room.LookFrom(eye, target);
        // The table is worked out from PosterCentre, so a room that hung its poster elsewhere
        // would make the rows meaningless.
        Assert.True(room.Poster.Center == PosterCentre, room.Poster.Center.ToString());
        RecognitionResult result = PictureRecognition.Check(room.Poster, registered, room.Camera, room.Simulated.Solids);
        Assert.True(result == expected, what + ": " + result);
    }
}
