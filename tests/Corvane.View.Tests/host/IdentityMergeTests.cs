/*
 * Checks that a new list from the host is merged into the held one by id. The merge helper is
 * first run alone over a table of id lists, and then the same rule is followed through the
 * controller's map and geo point updates, which take JSON. The geo tests also check what happens
 * to the scene object of a dropped point. They start from a shared scene whose one asset has
 * finished loading and been given a model, so that points can share that model.
 */
using Corvane.Engine.SceneGraph;
using Corvane.View.Host;

namespace Corvane.View.Tests.Host;

public class IdentityMergeTests
{
    private sealed record Item(long Id, string Tag);

    // held ids, incoming ids (null: a null entry) -> resulting ids, removed ids (in held order)
    public static TheoryData<long[], long?[], long[], long[]> Merges => new()
    {
        { [1, 2, 3], [], [], [1, 2, 3] },                          // an empty list empties the held one
        { [], [4, 5], [4, 5], [] },
        { [1, 2, 3, 4], [1, 4], [1, 4], [2, 3] },                  // neighbouring removals both go
        { [1, 2, 3, 4, 5], [5], [5], [1, 2, 3, 4] },
        { [1, 2, 3], [3, 1, 2], [1, 2, 3], [] },                   // reordering changes nothing
        { [1, 2], [5, 2, 4], [2, 5, 4], [1] },                     // new ones after the held ones, in their order
        { [1], [2, 2, 1, 2], [1, 2], [] },                         // the first of duplicates only
        { [1, 2], [null, 2, null, 3], [2, 3], [1] },               // null entries skipped
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void Membership_changes_by_id(long[] held, long?[] incoming, long[] expected, long[] expectedRemoved)
    {
        // The tag tells which list a result came from, which the ids alone cannot show.
        var heldItems = held.Select(id => new Item(id, "held")).ToList();
        var incomingItems = incoming.Select(id => id is long v ? new Item(v, "new") : null).ToList();
        var removed = new List<long>();
        var result = CVIdentityMerge.Merge(heldItems, incomingItems!, item => item.Id, item => removed.Add(item.Id));
        Assert.Equal(expected, result.Select(item => item.Id));
        Assert.Equal(expectedRemoved, removed);
        // A held record keeps its values: the incoming record of the same id is dropped.
        Assert.All(result.Where(item => held.Contains(item.Id)), item => Assert.Equal("held", item.Tag));
        // The list handed in must still hold its ids in order, so removals may not be made in
        // place.
        Assert.Equal(held, heldItems.Select(item => item.Id));
    }

    [Fact]
    public void Map_points_keep_their_record_until_left_out_once()
    {
        var scene = HostScene.Create();
        var c = scene.Controller;
        c.UpdateMapARPoints(HostJson.MapPoints(1, 2));
        var first = c.mapARPoints[0];
        c.UpdateMapARPoints("[{\"id\": 1, \"x\": 99}, {\"id\": 3}]");
        Assert.Equal([1L, 3L], c.mapARPoints.Select(p => p.Id));
        Assert.Same(first, c.mapARPoints[0]);
        Assert.Equal(10f, c.mapARPoints[0].X);
        // The incoming list is kept whole beside the merged one: it holds records 1 and 3, though
        // just 3 was taken over from it.
        Assert.Equal(2, c.incomingMapARPoints!.Count);
    }

    [Fact]
    public void A_dropped_geo_point_destroys_its_own_object_and_only_hides_an_assets_model()
    {
        var (scene, model) = SceneWithLoadedGeoModel();
        var c = scene.Controller;

        c.UpdateGeoARPoints(HostJson.GeoPoints(1, 2, 3));
        // Point 1 gets an object that belongs to no asset and point 2 the loaded asset's model, so
        // one update shows both outcomes.
        var own = new SceneObject("marker");
        c.geoARPoints[0].GeoARPointObject = own;
        c.geoARPoints[1].GeoARPointObject = model;
        // Fetched now because the next update takes this record out of the list, and its object
        // reference is checked afterwards.
        var second = c.geoARPoints[1];

        c.UpdateGeoARPoints(HostJson.GeoPoints(3));
        scene.World.Step();
        Assert.Equal([3L], c.geoARPoints.Select(p => p.Id));
        Assert.False(SceneObject.IsAlive(own));
        Assert.True(SceneObject.IsAlive(model));
        Assert.False(model.ActiveSelf);
        Assert.Null(second.GeoARPointObject);

        c.UpdateGeoARPoints("[]");
        Assert.Empty(c.geoARPoints);
    }

    [Fact]
    public void A_model_placed_at_two_points_stays_shown_while_one_of_them_is_kept()
    {
        var (scene, model) = SceneWithLoadedGeoModel();
        var c = scene.Controller;
        const string first = "{\"id\": 1, \"asset\": 900, \"lat\": 52.379, \"lon\": 4.9}";
        const string second = "{\"id\": 2, \"asset\": 900, \"lat\": 52.38, \"lon\": 4.9}";
        c.UpdateGeoARPoints("[" + first + ", " + second + "]");
        scene.World.StepSeconds(1.5f);
        Assert.All(c.geoARPoints, p => Assert.Same(model, p.GeoARPointObject));

        // Point 1 goes, but point 2 still shows the same model. A removal that looked at the
        // dropped point alone would hide it here.
        c.UpdateGeoARPoints("[" + second + "]");
        scene.World.Step();
        Assert.True(model.ActiveSelf);
        Assert.Same(model, Assert.Single(c.geoARPoints).GeoARPointObject);

        c.UpdateGeoARPoints("[]");
        Assert.True(SceneObject.IsAlive(model));
        Assert.False(model.ActiveSelf);
    }

    // A scene whose one loaded geo AR asset (id 900) has a model.
    private static (HostScene Scene, SceneObject Model) SceneWithLoadedGeoModel()
    {
        var scene = HostScene.Create();
        scene.Controller.UpdateGeoARAssets(HostJson.Assets(900));
        // Gives the load loop time to take up the asset and finish. The model is attached after
        // that, to the asset the load has put into the list.
        scene.World.StepSeconds(1.5f);
        Assert.False(scene.Controller.isLoadingGeoARAssets);
        var model = new SceneObject("model");
        Assert.Single(scene.Controller.geoARAssets).BundleObject = model;
        return (scene, model);
    }
}
