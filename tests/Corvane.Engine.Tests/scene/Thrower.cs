/*
 * Fails in its first Update only; the count rises before the throw, so later updates pass.
 */
using Corvane.Engine.SceneGraph;

namespace Corvane.Engine.Tests.Scene;

public class Thrower : Behaviour
{
    public int Updates;

    protected internal override void Update()
    {
        Updates++;
        if (Updates == 1) throw new InvalidOperationException("first update fails");
    }
}
