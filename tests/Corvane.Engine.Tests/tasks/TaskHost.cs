using System.Collections;
using Corvane.Engine.SceneGraph;
using Corvane.Engine.Timing;

namespace Corvane.Engine.Tests.Tasks;

/// <summary>Runs test routines as tasks and notes each step with the frame it ran in.</summary>
public class TaskHost : Behaviour
{
    public readonly List<string> Steps = new();
    public bool Flag;

    public void Note(string step) => Steps.Add(step + "@" + Clock.Current.FrameCount);

    protected internal override void Update()
    {
        if (Clock.Current.FrameCount == 5) Flag = true;
    }

    public IEnumerator Named()
    {
        Note("named");
        yield return null;
        Note("named-after");
    }

    public IEnumerator NamedWithArgument(object label)
    {
        Note((string)label);
        yield return null;
        Note(label + "-after");
    }
}
