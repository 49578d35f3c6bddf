/*
 * Checks that cloning an object tree, directly or through a Prefab or its JSON text, gives an
 * equal and independent copy. BuildTree makes a sample tree with Cell components that cover many
 * field types, and AssertCopied compares a clone with those same values, so the two must be
 * changed together. Cell also logs each Awake to a static list, which shows when objects wake and
 * that a template does not. The constructor clears that list before each test, and tests that
 * build a live tree clear it again before the step they measure.
 */
namespace Engine.Tests.Prefabs;

/// <summary>
/// Hearts is 0 and Spades is 1. The hand-written JSON gives the suit as the number 1 and expects
/// Spades, while ToJson writes the name.
/// </summary>
public enum Suit
{
    Hearts,
    Spades,
}

/// <summary>A component with one serialised field of each kind.</summary>
public sealed class Cell : Behaviour
{
    /// <summary>
    /// Each entry holds the count at the time of waking, so "Cell(Clone):3" proves that fields are
    /// filled before Awake runs; filled afterwards, it would read 0.
    /// </summary>
    public static readonly List<string> Awakened = [];

    public int count;
    public float speed;
    public string? label;
    public Suit suit;
    public Vector3 offset;
    public Color tint;
    public Rect area;
    public int[]? values;
    public List<string>? names;
    public SceneObject? target;
    public Cell? partner;
    public List<Transform>? slots;
    /// <summary>
    /// Private but marked, so it is copied. The next field is private and unmarked, so a clone
    /// keeps its initial 5, and the public one after it is opted out, so a clone has 0.
    /// </summary>
    [SerializeField] private double _hidden;
    private int _notSerialised = 5;
    [NonSerialized] public int skipped;

    /// <summary>
    /// Lets the tests reach the private fields; the properties themselves hold no data.
    /// </summary>
    public double hidden { get => _hidden; set => _hidden = value; }
    public int notSerialised { get => _notSerialised; set => _notSerialised = value; }

    private void Awake() => Awakened.Add($"{name}:{count}");
}

[Collection("Engine")]
public sealed class PrefabTests : EngineTestBase
{
    public PrefabTests() => Cell.Awakened.Clear();

    /// <summary>
    /// Without an outsider, every reference that is set stays inside the tree. With one, the icon's
    /// Cell points out of the tree, which a clone must keep as it is.
    /// </summary>
    private static SceneObject BuildTree(SceneObject? outsider = null)
    {
        var root = new SceneObject("Cell") { layer = 5, tag = "MainUI" };
        root.transform.localPosition = new Vector3(1, 2, 3);
        var icon = new SceneObject("Icon", root.transform);
        icon.transform.localEulerAngles = new Vector3(0, 0, 30);
        var hidden = new SceneObject("Hidden", root.transform);
        hidden.SetActive(false);
        Cell main = root.AddComponent<Cell>();
        Cell other = icon.AddComponent<Cell>();
        // A disabled component still wakes when its object is active, which is why "Icon:0"
        // appears in the expected lists.
        other.enabled = false;
        main.count = 3;
        main.speed = 2.5f;
        main.label = "seat";
        main.suit = Suit.Spades;
        main.offset = new Vector3(0.5f, -1, 2);
        main.tint = new Color(1, 0.5f, 0.25f, 1);
        main.area = new Rect(1, 2, 30, 40);
        main.values = [1, 2, 3];
        main.names = ["a", "b"];
        // The next three fields point inside the tree as an object, a component and list elements,
        // so remapping is checked for each form.
        main.target = icon;
        main.partner = other;
        main.slots = [icon.transform, hidden.transform];
        main.hidden = 9.75;
        // This 42 and the 7 below must not reach a clone, which should show 5 and 0 instead.
        main.notSerialised = 42;
        main.skipped = 7;
        other.partner = outsider?.GetComponent<Cell>();
        other.target = outsider;
        return root;
    }

    /// <summary>
    /// Expects exactly the values set in BuildTree. Pass null as the outsider when the tree was
    /// built without one.
    /// </summary>
    private static void AssertCopied(SceneObject clone, SceneObject? outsider)
    {
        Assert.Equal("Cell(Clone)", clone.name);
        Assert.Equal(5, clone.layer);
        Assert.Equal("MainUI", clone.tag);
        Transform icon = clone.transform.Find("Icon")!;
        Transform hidden = clone.transform.Find("Hidden")!;
        Assert.NotNull(icon);
        Assert.False(hidden.sceneObject.activeSelf);
        Assert.Equal(30f, icon.localEulerAngles.z, 0.01f);

        Cell main = clone.GetComponent<Cell>()!;
        Cell other = icon.GetComponent<Cell>()!;
        Assert.False(other.enabled);
        Assert.Equal((3, 2.5f, "seat", Suit.Spades), (main.count, main.speed, main.label, main.suit));
        Assert.Equal(new Vector3(0.5f, -1, 2), main.offset);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), main.tint);
        Assert.Equal(new Rect(1, 2, 30, 40), main.area);
        Assert.Equal([1, 2, 3], main.values!);
        Assert.Equal(["a", "b"], main.names!);
        Assert.Equal(9.75, main.hidden);
        Assert.Equal(5, main.notSerialised);
        Assert.Equal(0, main.skipped);
        // Inner references point into the clone; outer ones are kept.
        Assert.Same(icon.sceneObject, main.target);
        Assert.Same(other, main.partner);
        Assert.Equal([icon, hidden], main.slots!);
        Assert.Same(outsider, other.target);
    }

    [Fact]
    public void InstantiateCopiesTheTreeFieldValuesAndRemapsInnerReferences()
    {
        var outsider = new SceneObject("Outsider");
        outsider.AddComponent<Cell>();
        SceneObject original = BuildTree(outsider);
        // Drops what building the tree logged, so only the clone's waking is compared below.
        Cell.Awakened.Clear();

        SceneObject clone = SceneObject.Instantiate(original);

        AssertCopied(clone, outsider);
        Cell source = original.GetComponent<Cell>()!;
        Cell copy = clone.GetComponent<Cell>()!;
        // The array and the list are new objects, so changing the clone's values leaves the
        // source's alone.
        Assert.NotSame(source.values, copy.values);
        Assert.NotSame(source.names, copy.names);
        Assert.Equal(new Vector3(1, 2, 3), clone.transform.position);
        // The root wakes before its child.
        Assert.Equal(["Cell(Clone):3", "Icon:0"], Cell.Awakened);
        Assert.Same(SceneManager.GetActiveScene(), clone.scene);
    }

    [Fact]
    public void InstantiateUnderAParentKeepsTheLocalPose()
    {
        SceneObject original = BuildTree();
        var parent = new SceneObject("Grid");
        parent.transform.position = new Vector3(100, 0, 0);
        // Given a component, Instantiate clones the whole object and returns the matching
        // component of the clone.
        Cell copy = SceneObject.Instantiate(original.GetComponent<Cell>()!, parent.transform);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.localPosition);
        // The local x of 1 is kept under a parent at x = 100, so the world x is 101.
        Assert.Equal(new Vector3(101, 2, 3), copy.transform.position);
        Assert.Equal("Cell(Clone)", copy.name);
    }

    [Fact]
    public void APrefabTemplateStaysOutOfTheScenesAndNeverWakes()
    {
        SceneObject original = BuildTree();
        Prefab prefab = Prefab.FromObject(original);
        // The original must go first, or Find would return it and the test could not tell whether
        // the template is visible. It also proves that the template does not depend on its source.
        SceneObject.DestroyImmediate(original);
        Cell.Awakened.Clear();

        Assert.Null(SceneObject.Find("Cell"));
        Assert.False(prefab.root.activeInHierarchy);
        Assert.Null(prefab.root.scene);
        Assert.Empty(Cell.Awakened);
        // Running a frame must not wake the template either.
        Frame();
        Assert.Empty(Cell.Awakened);

        SceneObject clone = SceneObject.Instantiate(prefab);
        AssertCopied(clone, null);
        Assert.Equal(["Cell(Clone):3", "Icon:0"], Cell.Awakened);
        // The "(Clone)" ending belongs to the instance; the prefab keeps the plain name.
        Assert.Equal("Cell", prefab.name);
    }

    [Fact]
    public void APrefabBuiltInCodeHoldsItsChildren()
    {
        var prefab = new Prefab("Row");
        // Parenting under the prefab's root makes the object part of the template, so its Cell
        // does not wake until a clone is made.
        var child = new SceneObject("Item", prefab.root.transform);
        child.AddComponent<Cell>().count = 4;
        Assert.Empty(Cell.Awakened);
        SceneObject clone = SceneObject.Instantiate(prefab);
        Assert.Equal("Row(Clone)", clone.name);
        Assert.Equal(4, clone.transform.Find("Item")!.GetComponent<Cell>()!.count);
        Assert.Equal(["Item:4"], Cell.Awakened);
    }

    [Fact]
    public void PrefabJsonRoundTripsAndLoadsIntoAnEquivalentTemplate()
    {
        Prefab prefab = Prefab.FromObject(BuildTree());
        string json = prefab.ToJson();

        Prefab loaded = Prefab.FromJson(json);

        // Writing the loaded prefab again gives the same text, so nothing that is written gets
        // lost or changed in reading.
        Assert.Equal(json, loaded.ToJson());
        AssertCopied(SceneObject.Instantiate(loaded), null);
        Assert.Contains("\"type\": \"Engine.Tests.Prefabs.Cell\"", json);
        Assert.Contains("\"suit\": \"Spades\"", json);
    }

    [Fact]
    public void HandWrittenPrefabJsonTakesDefaultsForWhatItLeavesOut()
    {
        // "gone" is not a field of Cell and is skipped without an error. The enabled flag and the
        // transform are left out, so the clone must be enabled and have a scale of one, not zero.
        const string json = """
            { "root": { "name": "Seat", "components": [ { "type": "Engine.Tests.Prefabs.Cell", "fields": { "count": 2, "gone": 1, "suit": 1 } } ],
                        "children": [ { "name": "Avatar", "active": false } ] } }
            """;
        SceneObject clone = SceneObject.Instantiate(Prefab.FromJson(json));
        Assert.Equal("Seat(Clone)", clone.name);
        Cell cell = clone.GetComponent<Cell>()!;
        Assert.Equal((2, Suit.Spades, true), (cell.count, cell.suit, cell.enabled));
        Assert.Equal(Vector3.one, clone.transform.localScale);
        Assert.False(clone.transform.GetChild(0).sceneObject.activeSelf);
    }

    /// <summary>
    /// Each row pairs a bad text with a part of the message it must cause. The rows go from broken
    /// syntax through missing parts and unknown types to wrong field values, references, layers and
    /// ids.
    /// </summary>
    public static TheoryData<string, string> BadJson => new()
    {
        { "{ \"root\": { \"name\": \"x\" ", "malformed at line 1" },
        { "[1, 2]", "must be an object" },
        { "{ \"version\": 1 }", "no \"root\"" },
        { "{ \"root\": { \"active\": true } }", "root has no \"name\"" },
        { "{ \"root\": { \"name\": \"x\", \"components\": [ { \"type\": \"No.Such.Type\" } ] } }", "'No.Such.Type', which was not found" },
        { "{ \"root\": { \"name\": \"x\", \"components\": [ { \"type\": \"System.String\" } ] } }", "not a concrete component type" },
        { "{ \"root\": { \"name\": \"x\", \"components\": [ { \"type\": \"Engine.Tests.Prefabs.Cell\", \"fields\": { \"count\": \"three\" } } ] } }", "root.components[0].fields.count" },
        { "{ \"root\": { \"name\": \"x\", \"components\": [ { \"type\": \"Engine.Tests.Prefabs.Cell\", \"fields\": { \"offset\": [1, 2] } } ] } }", "array of 3 numbers" },
        { "{ \"root\": { \"name\": \"x\", \"components\": [ { \"type\": \"Engine.Tests.Prefabs.Cell\", \"fields\": { \"target\": { \"ref\": 9 } } } ] } }", "id 9, which the template does not have" },
        { "{ \"root\": { \"name\": \"x\", \"layer\": 40 } }", "a layer is 0 to 31" },
        { "{ \"root\": { \"name\": \"x\", \"id\": 1, \"children\": [ { \"name\": \"y\", \"id\": 1 } ] } }", "used twice" },
        // Escaped lone surrogates: JSON that parses, holding a text that is not valid Unicode.
        { "{ \"root\": { \"name\": \"\\ud800\" } }", "not valid Unicode" },
        { "{ \"format\": \"\\udc00\", \"root\": { \"name\": \"x\" } }", "not valid Unicode" },
        { "{ \"root\": { \"name\": \"x\", \"components\": [ { \"type\": \"Engine.Tests.Prefabs.Cell\", \"fields\": { \"label\": \"a\\ud800\" } } ] } }", "not valid Unicode" },
        { "{ \"root\": { \"name\": \"x\", \"components\": [ { \"type\": \"Engine.Tests.Prefabs.Cell\", \"fields\": { \"\\ud800\": 1 } } ] } }", "not valid Unicode" },
    };

    [Theory]
    [MemberData(nameof(BadJson))]
    public void BadPrefabJsonGivesAClearError(string json, string expected)
    {
        var error = Assert.Throws<PrefabFormatException>(() => Prefab.FromJson(json));
        // Only a fragment is compared, so the wording around it may change, but details such as
        // the path "root.components[0].fields.count" must stay.
        Assert.Contains(expected, error.Message);
        // A failed load must leave no half-built objects in the active scene.
        Assert.Empty(SceneManager.GetActiveScene().GetRootObjects());
    }
}
