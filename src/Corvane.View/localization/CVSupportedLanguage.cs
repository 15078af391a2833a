using Corvane.Engine.Platform;

namespace Corvane.View.Localization;

/// <summary>Scene data: the localisation file of one system language.</summary>
[Serializable]
public sealed class CVSupportedLanguage
{
    /// <summary>The system language, as the device reports it.</summary>
    public SystemLanguage name;
    /// <summary>File name of that language's file in the streaming-assets folder; null falls back to the default file.</summary>
    public string? fileName;
}
