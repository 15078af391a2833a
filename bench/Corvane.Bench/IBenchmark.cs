namespace Corvane.Bench;

/// <summary>One named benchmark. It prints its figures and, as its last line,
/// "NAME: &lt;figure&gt; &lt;unit&gt; (target &lt;target&gt;)".</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run();
}
