using System.Collections;
using Corvane.View.AR;
using Corvane.View.Host;
using Corvane.View.Model;

namespace Corvane.View.Tests.Host;

/// <summary>The bridge with the smallest platform part: the load loop starts before the first frame, and the texture
/// step of every job is done at once.</summary>
public sealed class TestController : CVMainController
{
    protected override void Start() => StartTask(nameof(Load));

    /// <summary>The floor height the test's tracking reports; none by default.</summary>
    public float? FloorHeight;

    public override float? trackedFloorHeight(Corvane.Engine.Maths.Vector3 above) => FloorHeight;

    protected override IEnumerator loadAssets(List<CVARAssetLoadJob> jobs, List<CVARAsset> assets) =>
        runLoadJobs(jobs, assets, job => job.areTexturesLoaded = true);
}
