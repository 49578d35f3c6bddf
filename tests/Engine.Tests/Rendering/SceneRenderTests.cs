/*
 * Checks what an engine frame draws by running it against a headless backend and reading back the
 * recorded commands. The constructor resets the engine's static state, then installs a manual
 * clock and the backend, so each test starts from an empty engine that draws into its own
 * recorder. Tests build objects from Box and Label, step the loop, and compare the text that Drawn
 * makes from the commands; the allocation test calls the backend's Render directly instead.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public sealed class SceneRenderTests : IDisposable
{
    readonly HeadlessBackend _backend = new() { Recording = true };

    public SceneRenderTests()
    {
        EngineRuntime.ResetForTests();
        EngineLoop.Clock = new ManualClock();
        EngineLoop.Host = _backend;
    }

    public void Dispose()
    {
        EngineRuntime.ResetForTests();
        _backend.Dispose();
    }

    sealed class Box : Behaviour, IDrawable
    {
        public int Order;
        public float Id;

        public int DrawOrder => Order;

        public void Draw(IRenderBackend backend) => backend.DrawRect(new Rect(Id, 0, 1, 1), Color.white);
    }

    sealed class Label : Component, IDrawable
    {
        public int DrawOrder => 0;

        public void Draw(IRenderBackend backend) => backend.DrawText("label", Vector2.zero, 10, Color.black);
    }

    static Box AddBox(SceneObject obj, float id, int order = 0)
    {
        var box = obj.AddComponent<Box>();
        box.Id = id;
        box.Order = order;
        return box;
    }

    /// <summary>
    /// A rectangle is shown by its x, which Box.Draw sets to its Id, so the text lists box ids in
    /// draw order. The invariant culture keeps the numbers the same under other locales.
    /// </summary>
    string Drawn() => string.Join(' ', _backend.Commands.Select(c => c.Kind switch
    {
        DrawCommandKind.Clear => "clear",
        DrawCommandKind.Rect => c.Destination.x.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => c.Text ?? "?",
    }));

    [Fact]
    public void AFrameDrawsActiveEnabledDrawablesInHierarchyOrderThenByDrawOrder()
    {
        var first = new SceneObject("first");
        AddBox(first, 1);
        var child = new SceneObject("child", first.transform);
        AddBox(child, 2);
        child.AddComponent<Label>();
        var hidden = new SceneObject("hidden", first.transform);
        AddBox(hidden, 3);
        hidden.SetActive(false);
        var disabled = AddBox(first, 4);
        disabled.enabled = false;
        var back = new SceneObject("back");
        AddBox(back, 5, order: -1);

        EngineLoop.Step();
        // Order -1 puts 5 ahead though its object was made last; ties keep hierarchy order, so the
        // child's label follows its box 2.
        Assert.Equal("clear 5 1 2 label", Drawn());

        hidden.SetActive(true);
        disabled.enabled = true;
        first.transform.GetChild(0).sceneObject.SetActive(false);
        EngineLoop.Step();
        // Box 4 sits on the parent itself, so it comes before 3 on the child object, although both
        // are drawn here for the first time.
        Assert.Equal("clear 5 1 4 3", Drawn());
        Assert.Equal(2, _backend.FramesDrawn);
    }

    [Fact]
    public void DrawablesOfEveryLoadedSceneAndOfSurvivorsAreDrawn()
    {
        SceneManager.RegisterScene("one", _ => AddBox(new SceneObject("a"), 1));
        SceneManager.LoadScene("one");
        var survivor = new SceneObject("survivor");
        AddBox(survivor, 9);
        EngineObject.DontDestroyOnLoad(survivor);
        var extra = SceneManager.CreateScene("extra");
        SceneManager.SetActiveScene(extra);
        AddBox(new SceneObject("b"), 2);

        EngineLoop.Step();

        // The survivor was made before b, yet it is drawn after the boxes of both loaded scenes.
        Assert.Equal("clear 1 2 9", Drawn());
    }

    [Fact]
    public void ASteadyFrameAllocatesNothing()
    {
        _backend.Recording = false;
        for (int i = 0; i < 50; i++)
        {
            var obj = new SceneObject("o" + i);
            AddBox(obj, i, order: i % 3);
            AddBox(new SceneObject("c" + i, obj.transform), i);
        }
        // These frames run before the measurement so that one-off costs, such as buffers growing
        // to fit 100 boxes, are not counted.
        for (int i = 0; i < 3; i++)
            _backend.Render();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
            _backend.Render();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
