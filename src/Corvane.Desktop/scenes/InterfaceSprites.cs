using Corvane.Engine.Maths;
using Corvane.Engine.UI;
using Corvane.View.Model;
using static Corvane.Desktop.Scenes.SpriteShapes;

namespace Corvane.Desktop.Scenes;

/// <summary>The pictures of the interface and the AR templates, painted by our own code when first asked for and
/// shared from then on (they never change): a white icon for each direction word (tinted where they are shown), the
/// building and pin icons, and the plain shapes panels and buttons are cut from. Icons are painted on a 128-pixel
/// square, enough for a sharp picture up to about twice the size the interface shows them at.</summary>
public static class InterfaceSprites
{
    private const int IconSize = 128;
    private const float Line = 11f; // half the width of an icon's strokes, pixels of the 128 square

    private static readonly Dictionary<string, Sprite> Painted = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The icon for a direction word.</summary>
    public static Sprite ForDirection(RouteDirection direction) => Cached("direction " + direction, () => PaintDirection(direction));

    /// <summary>A building of four storeys with its windows.</summary>
    public static Sprite Building => Cached("building", () =>
    {
        var painter = new SpritePainter(IconSize, IconSize).Fill(Rectangle(30f, 12f, 68f, 104f), Color.White);
        for (int row = 0; row < 4; row++)
            for (int column = 0; column < 3; column++)
                painter.Cut(Rectangle(39f + column * 19f, 46f + row * 17f, 12f, 10f));
        return painter.Cut(Rectangle(55f, 12f, 18f, 26f)).ToSprite("building");
    });

    /// <summary>A solid white circle, for round buttons.</summary>
    public static Sprite Circle => Cached("circle", () =>
        new SpritePainter(IconSize, IconSize).Fill(SpriteShapes.Circle(64f, 64f, 63f), Color.White).ToSprite("circle"));

    /// <summary>A white rectangle of <paramref name="width"/> x <paramref name="height"/> pixels with corners rounded by
    /// <paramref name="radius"/>; painted at the size it is shown at, so its corners stay round.</summary>
    public static Sprite Panel(int width, int height, float radius) =>
        Cached(FormattableString.Invariant($"panel {width}x{height} {radius}"), () =>
            new SpritePainter(width, height).Fill(RoundedRectangle(0f, 0f, width, height, radius), Color.White).ToSprite("panel"));

    /// <summary>A rounded white panel with a pointed tail at the middle of its lower edge, the tail
    /// <paramref name="tail"/> pixels tall: a speech bubble that points down at what it names.</summary>
    public static Sprite Bubble(int width, int height, int tail) =>
        Cached(FormattableString.Invariant($"bubble {width}x{height} {tail}"), () =>
        {
            float middle = width / 2f;
            return new SpritePainter(width, height)
                .Fill(RoundedRectangle(0f, tail, width, height - tail, (height - tail) / 2f), Color.White)
                .Fill(Polygon(middle - tail, tail + 1f, middle + tail, tail + 1f, middle, 0f), Color.White)
                .ToSprite("bubble");
        });

    /// <summary>Four white corner brackets framing the square, the sign for "bring a picture into this frame".</summary>
    public static Sprite ScanFrame => Cached("scan frame", () =>
    {
        const float near = 10f, far = 118f, arm = 34f, half = 5f;
        return new SpritePainter(IconSize, IconSize)
            .Fill(Polyline(half, near, near + arm, near, near, near + arm, near), Color.White)
            .Fill(Polyline(half, far - arm, near, far, near, far, near + arm), Color.White)
            .Fill(Polyline(half, near, far - arm, near, far, near + arm, far), Color.White)
            .Fill(Polyline(half, far - arm, far, far, far, far, far - arm), Color.White)
            .ToSprite("scan frame");
    });

    private static Sprite PaintDirection(RouteDirection direction)
    {
        var painter = new SpritePainter(IconSize, IconSize);
        Color white = Color.White;
        switch (direction)
        {
            case RouteDirection.FORWARD:
                painter.Fill(Stroke(64f, 16f, 64f, 76f, Line), white).Fill(Polygon(26f, 68f, 102f, 68f, 64f, 114f), white);
                break;
            case RouteDirection.BACKWARD:
                painter.Fill(Stroke(64f, 112f, 64f, 52f, Line), white).Fill(Polygon(26f, 60f, 102f, 60f, 64f, 14f), white);
                break;
            case RouteDirection.RIGHT:
                painter.Fill(Polyline(Line, 38f, 14f, 38f, 70f, 74f, 70f), white).Fill(Polygon(70f, 34f, 70f, 106f, 112f, 70f), white);
                break;
            case RouteDirection.LEFT:
                painter.Fill(Polyline(Line, 90f, 14f, 90f, 70f, 54f, 70f), white).Fill(Polygon(58f, 34f, 58f, 106f, 16f, 70f), white);
                break;
            case RouteDirection.TURN:
                painter.Fill(Polyline(Line, UTurn()), white).Fill(Polygon(12f, 62f, 72f, 62f, 42f, 22f), white);
                break;
            case RouteDirection.UP:
            case RouteDirection.DOWN:
                // A lift: a car with the way it goes.
                painter.Fill(RoundedRectangle(14f, 10f, 100f, 108f, 18f), white).Cut(RoundedRectangle(26f, 22f, 76f, 84f, 10f));
                painter.Fill(direction == RouteDirection.UP ? Polygon(36f, 46f, 92f, 46f, 64f, 88f) : Polygon(36f, 82f, 92f, 82f, 64f, 40f), white);
                break;
            case RouteDirection.TARGET:
                painter.Fill(SpriteShapes.Circle(64f, 78f, 36f), white).Fill(Polygon(31f, 64f, 97f, 64f, 64f, 8f), white)
                    .Cut(SpriteShapes.Circle(64f, 78f, 15f));
                break;
        }
        return painter.ToSprite("direction " + direction);
    }

    /// <summary>The path of a U-turn: up the right leg, over the top in a half circle, down the left leg.</summary>
    private static float[] UTurn()
    {
        const float centreX = 64f, centreY = 74f, radius = 22f;
        var points = new List<float> { centreX + radius, 14f };
        const int steps = 12;
        for (int i = 0; i <= steps; i++)
        {
            float angle = MathF.PI * i / steps;
            points.Add(centreX + radius * MathF.Cos(angle));
            points.Add(centreY + radius * MathF.Sin(angle));
        }
        points.Add(centreX - radius);
        points.Add(60f);
        return [.. points];
    }

    private static Sprite Cached(string key, Func<Sprite> paint)
    {
        lock (Gate)
        {
            if (!Painted.TryGetValue(key, out Sprite? sprite)) Painted[key] = sprite = paint();
            return sprite;
        }
    }
}
