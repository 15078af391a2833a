namespace Corvane.Engine.Map;

/// <summary>Where the picture of one tile of a map view came from.</summary>
public enum TileOrigin
{
    /// <summary>Drawn by the view itself: ground colour and metre grid.</summary>
    Drawn,
    /// <summary>Read from the configured tile folder.</summary>
    Folder,
    /// <summary>Read from the download cache.</summary>
    Cache,
    /// <summary>Downloaded through the tile address template during this view's life.</summary>
    Download,
    /// <summary>North or south of the world's square: there is no tile.</summary>
    OutsideWorld,
}
