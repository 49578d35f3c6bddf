/*
 * Runs AirWallBuilder and SceneAreaBuilder against script files and checks the objects they put in
 * the scene. The constructor copies both content tables into the script folder, where a test may
 * add damaged files next to them. A test then loads a file by name, shows or hides walls by id,
 * answers the model loads by hand through TableScope and steps frames so that tweens and triggers
 * run. Tweens and the builder keep static state, so both are reset before and after each test.
 */
using Client.App;
using Client.Tests.App;
using Client.World;
using Engine;
using Tween;

namespace Client.Tests.World;

/// <summary>Air walls and scene areas from our own content files and damaged copies, on the manual clock.</summary>
[Collection("Engine")]
public sealed class AirWallTests : IDisposable
{
    private readonly TableScope _t;

    public AirWallTests()
    {
        Tweens.ResetForTests();
        _t = new TableScope();
        // Gives the model name "chip" a path, which the wall test expects to see in the load
        // request.
        TableScope.Configs(("chip", "model/chip"));
        AirWallBuilder.ResetForTests();
        foreach (string folder in new[] { "airwall", "scenearea" })
        {
            string from = Path.Combine(AppScope.RepoRoot(), "content", "scripts", "data", folder, "table.txt");
            Write("data/" + folder + "/table.txt", File.ReadAllText(from));
        }
    }

    /// <summary>
    /// The builder and the scope are cleared before the tweens, the reverse of the order in which
    /// the constructor set them up.
    /// </summary>
    public void Dispose()
    {
        AirWallBuilder.ResetForTests();
        _t.Dispose();
        Tweens.ResetForTests();
    }

    private static void Write(string relative, string text)
    {
        string path = AppPath.ScriptPath + relative;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Turns seconds into frames of 0.1 s, so 1.6 s is 16 frames. Rounding is needed because a
    /// quotient such as 0.3 / 0.1 comes out just under 3 and a plain cast would drop a frame.
    /// </summary>
    private void Seconds(double s) => _t.Script.Frames((int)Math.Round(s / 0.1), 0.1);

    /// <summary>
    /// Looked up anew on each use, because a load can replace the root. A test that compares roots
    /// must keep the earlier one in a variable.
    /// </summary>
    private static SceneObject Root => SceneObject.Find(AirWallBuilder.RootName)!;

    /// <summary>
    /// Returns all children with the name, so Single() on the result also proves that no second
    /// wall was made for the id.
    /// </summary>
    private static Transform[] Walls(int id) =>
        Root.transform.Cast<Transform>().Where(c => c.name == "AirWallItem" + id).ToArray();

    [Fact]
    public void AShownWallRisesFromItsSinkDepthWithItsColliderLayerAndModel()
    {
        AirWallBuilder.Load("table");
        AirWallBuilder.Show(3);

        Transform wall = Walls(3).Single();
        // The wall starts 6 below its final height: 2 - 6 = -4 here, and 0.5 - 6 = -5.5 for wall 1
        // in the next test.
        Assert.Equal(-4f, wall.position.y, 3);
        Assert.Equal(new Vector3(1, 20, 1), wall.GetComponent<BoxCollider>()!.size); // no size keys in the file
        Assert.Equal(GameLayers.AirWallMask, wall.sceneObject.layer);
        Assert.Equal("model/chip", _t.Loads.Single().Path);
        // Loads wait until answered. The wall, its collider and its layer are already there before
        // the model arrives and becomes its child.
        _t.Answer(0, new SceneObject("chip"));
        Assert.Equal("wallModel", wall.GetChild(0).name);

        Seconds(0.8);
        // Halfway through the rise, the bounds leave out both ends, so a wall that jumps or stands
        // still fails.
        Assert.InRange(wall.position.y, -3.9f, 1.9f);
        Seconds(0.8);
        Assert.Equal(new Vector3(-3, 2, 0), wall.position);

        // Showing a standing wall again neither makes a second one nor asks for its model again.
        AirWallBuilder.Show(3);
        Assert.Single(Walls(3));
        Assert.Single(_t.Loads);
    }

    [Fact]
    public void HideThenShowRaisesTheSameWallAgainAndAShowDuringTheSinkStopsIt()
    {
        AirWallBuilder.Load("table");
        AirWallBuilder.Show(1);
        _t.Answer(0, new SceneObject("chip"));
        Seconds(1.6);

        AirWallBuilder.Hide(1);
        Seconds(1.6);
        Transform wall = Walls(1).Single();
        // A sunk wall is switched off but kept, model included, which is why the next show brings
        // back the same object with no new load.
        Assert.False(wall.sceneObject.activeSelf);
        Assert.Equal(-5.5f, wall.position.y, 3);

        AirWallBuilder.Show(1);
        Seconds(1.6);
        Assert.Same(wall, Walls(1).Single());
        Assert.True(wall.sceneObject.activeSelf);
        Assert.Equal(0.5f, wall.position.y, 3);
        Assert.Single(_t.Loads);

        AirWallBuilder.Hide(1);
        // Half a second leaves the sink unfinished. If it went on beside the new rise, its end
        // would switch the wall off again, so the test waits two seconds before looking.
        Seconds(0.5);
        AirWallBuilder.Show(1);
        Seconds(2);
        Assert.True(wall.sceneObject.activeSelf);
        Assert.Equal(0.5f, wall.position.y, 3);
    }

    [Fact]
    public void ClearAndANewLoadGiveTheModelsBackAndALateModelGoesBackToThePool()
    {
        AirWallBuilder.Load("table");
        AirWallBuilder.Show(1);
        AirWallBuilder.Show(2);
        var first = new SceneObject("chip");
        // Only the first load is answered; the one for wall 2 stays open across the clear and the
        // next load.
        _t.Answer(0, first);

        AirWallBuilder.Clear();
        Assert.Equal([first], _t.Returned);
        // The walls leave the root by the next frame, so the children are counted after one.
        _t.Script.Frames(1);
        Assert.Equal(0, Root.transform.childCount);

        AirWallBuilder.Load("table");
        var late = new SceneObject("chip");
        // This is the answer to the load of the cleared wall 2. No wall can take it any more, so
        // the model is returned instead of being attached.
        _t.Answer(1, late);
        _t.Script.Frames(1);
        Assert.Equal([first, late], _t.Returned);

        // An empty answer has nothing to return and is reported in the log.
        _t.Answer(1, null);
        Assert.Contains(_t.Script.Log.Errors, e => e.Contains("came without an object", StringComparison.Ordinal));
    }

    /// <summary>
    /// Path separators, parent steps, a drive prefix and the empty name are refused by both
    /// builders. Each logs one error, hence the count of two, and neither creates its root.
    /// </summary>
    [Theory]
    [InlineData("../table")]
    [InlineData("sub/table")]
    [InlineData("..")]
    [InlineData("c:table")]
    [InlineData("")]
    public void AFileNameMustBeOneName(string name)
    {
        Write("table.txt", File.ReadAllText(AppPath.ScriptPath + "data/airwall/table.txt"));
        AirWallBuilder.Load(name);
        SceneAreaBuilder.Load(name);
        Assert.Null(SceneObject.Find(AirWallBuilder.RootName));
        Assert.Null(SceneObject.Find(SceneAreaBuilder.RootName));
        Assert.Equal(2, _t.Script.Log.Errors.Count(e => e.Contains("is not a single file name", StringComparison.Ordinal)));
    }

    [Fact]
    public void AMissingFileChangesNothingAndADamagedOneGivesNoGroup()
    {
        AirWallBuilder.Load("table");
        SceneObject root = Root;
        // A missing file leaves the present group in place. A file that exists but cannot be
        // parsed still replaces the root, with an empty one.
        AirWallBuilder.Load("none");
        Assert.Same(root, Root);

        Write("data/airwall/broken.txt", "{\"items\": [{\"id\": 1,");
        AirWallBuilder.Load("broken");
        Assert.NotSame(root, Root);
        AirWallBuilder.Show(1);
        Assert.Equal(0, Root.transform.childCount);

        // An item without a model name still gives a wall; the lack of a model is only logged.
        Write("data/airwall/nomodel.txt", "{\"items\": [{\"id\": 4, \"scaleX\": 1, \"scaleY\": 1, \"scaleZ\": 1}]}");
        AirWallBuilder.Load("nomodel");
        AirWallBuilder.Show(4);
        Assert.Single(Walls(4));
        Assert.Contains(AirWallBuilder.EmptyModelMessage, _t.Script.Log.Errors);
    }

    [Fact]
    public void ThePlayerEnteringAnAreaSends916WithItsTagAndOthersSendNothing()
    {
        SceneAreaBuilder.Load("table");
        SceneObject[] areas = SceneObject.Find(SceneAreaBuilder.RootName)!.transform.Cast<Transform>().Select(t => t.sceneObject).ToArray();
        Assert.Equal(2, areas.Length);
        Assert.Equal(new Vector3(1, 2, 1), areas[0].GetComponent<BoxCollider>()!.size);
        Assert.Equal(new Vector3(2, 1.5f, 0.5f), areas[1].GetComponent<BoxCollider>()!.size);
        Assert.Equal(GameLayers.TransparentFX, areas[0].layer);
        Assert.False(areas[0].GetComponent<Rigidbody>()!.useGravity);

        // The stranger stands inside the area at the spot the player takes later, so the tag alone
        // decides whether the event is sent.
        var stranger = new SceneObject("npc") { tag = "Untagged" };
        stranger.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
        stranger.transform.position = new Vector3(1.5f, 0.5f, 1.5f);
        _t.Script.Frames(2);
        Assert.Empty(_t.Events.Of(916));

        var player = new SceneObject("me") { tag = "MainPlayer" };
        player.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
        // The player spends one frame outside first, so that the move below is an entry. Three
        // frames inside must then give one event, not one per frame.
        player.transform.position = new Vector3(5, 0.5f, 5);
        _t.Script.Frames(1);
        player.transform.position = new Vector3(1.5f, 0.5f, 1.5f);
        _t.Script.Frames(3);
        Assert.Equal([[916, 5]], _t.Events.Of(916));

        Write("data/scenearea/broken.txt", "[1, 2");
        SceneAreaBuilder.Load("broken");
        // The two earlier areas are gone after a frame, and the root remains without children.
        _t.Script.Frames(1);
        Assert.Equal(0, SceneObject.Find(SceneAreaBuilder.RootName)!.transform.childCount);
        Assert.Contains(_t.Script.Log.Errors, e => e.Contains("is not a scene-area file", StringComparison.Ordinal));
    }

    /// <summary>
    /// The upper-case name finds table.txt through the lower-casing. Find answers for wall 2
    /// without a Show, so loading alone registers the walls.
    /// </summary>
    [Fact]
    public void OnAPhoneTheWholePathIsLowerCased()
    {
        Application.platform = RuntimePlatform.Android;
        AirWallBuilder.Load("TABLE");
        Assert.NotNull(AirWallBuilder.Find(2));
    }
}
