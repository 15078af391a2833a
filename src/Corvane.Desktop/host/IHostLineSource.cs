namespace Corvane.Desktop.Host;

/// <summary>Where host lines come from: a script file or standard input.</summary>
public interface IHostLineSource : IDisposable
{
    /// <summary>Names the source in error messages ("demo.script", "stdin").</summary>
    string Origin { get; }

    /// <summary>The folder that "@FILE" arguments are found from.</summary>
    string BaseFolder { get; }

    /// <summary>The next line when one is there now; false when none is (yet).</summary>
    bool TryRead(out HostLine line);

    /// <summary>True once every line has been read.</summary>
    bool AtEnd { get; }

    /// <summary>True when the end of the lines means the host has gone (its stream closed), so the view ends with it;
    /// false for a script, after whose last line the view goes on.</summary>
    bool EndUnloadsView => false;
}
