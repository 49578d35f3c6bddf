/*
 * Tests how ConfMgr loads tables of JSON rows over several frames and turns a row into an object
 * when it is first looked up. Setup releases the shared instance and builds FakeServices over a
 * TempFolder; a test then puts table bytes into Shipped, calls Create with the row types and calls
 * Frame until it returns false. Raw rows wait in _configDataJson until Get parses them. Since
 * ConfMgr is shared, Setup has to come before Create. The last tests cover TypeScanner and
 * ConfigJsonCompiler.
 */
using Client.Foundation;

namespace Client.Tests.Foundation;

public class TableRowA : ConfBase
{
    /// <summary>
    /// The field names must equal the keys in the JSON from Rows and in the dictionary given to
    /// Create, or the members stay unset.
    /// </summary>
    public int id;
    public string? name;

    public override long UniqueID => id;
}

/// <summary>
/// Leaves UniqueID without an override, so reading it reaches the base member, which throws
/// NotImplementedException.
/// </summary>
public class TableRowB : ConfBase
{
    public string? model;
}

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which the shared ConfMgr instance and the
/// static services need.
/// </summary>
[Collection("Engine")]
public class ConfMgrTests
{
    /// <summary>
    /// Writes the table layout: a count, then a key and a row string for each entry. The count is
    /// passed apart from the rows so that a test can announce more rows than it supplies.
    /// </summary>
    private static byte[] Table(int count, IEnumerable<(string Key, string Row)> rows)
    {
        var buffer = new ByteBuffer();
        buffer.WriteInt32(count);
        foreach (var (key, row) in rows)
        {
            buffer.WriteString(key);
            buffer.WriteString(row);
        }

        return buffer.ToArray();
    }

    private static IEnumerable<(string, string)> Rows(int n) =>
        Enumerable.Range(1, n).Select(i => (i.ToString(), "{\"id\":" + i + ",\"name\":\"r" + i + "\"}"));

    private static (FakeServices Services, TempFolder Temp) Setup()
    {
        // Drops what an earlier test loaded; without it old rows would be counted here. The caller
        // disposes both returned objects.
        ConfMgr.Release();
        var temp = new TempFolder();
        return (new FakeServices(temp.Path), temp);
    }

    [Fact]
    public void TablesLoadOverSeveralFramesWithTheirProgress()
    {
        var (services, temp) = Setup();
        using (services)
        using (temp)
        {
            services.Shipped["config/TableRowA.txt"] = Table(450, Rows(450));
            services.Shipped["config/TableRowB.txt"] = Table(10, Enumerable.Range(1, 10).Select(i => ("m" + i, "{\"model\":\"x" + i + "\"}")));
            var completed = 0;
            ConfMgr.Instance.Create(() => completed++, [typeof(TableRowA), typeof(TableRowB)]);
            services.Frame();
            // A frame takes 300 rows at most here, so 450 rows need two frames and the second
            // table starts in the third.
            Assert.Equal(300, ConfMgr.Instance._configDataJson.Count);
            services.Frame();
            Assert.Equal(450, ConfMgr.Instance._configDataJson.Count);
            // The 450th report belongs to the last row of the first table: one of two tables done
            // is 0.5.
            Assert.Equal(0.5f, services.Reports[449].Value);
            Assert.Equal(0, completed);
            Assert.False(services.Frame());
            Assert.Equal(460, ConfMgr.Instance._configDataJson.Count);
            Assert.Equal(1, completed);
            Assert.Equal(1.0f, services.Reports[^1].Value);
            Assert.All(services.Reports, r => Assert.Equal((2, "Loading resources, please wait!"), (r.Stage, r.Text)));
        }
    }

    [Fact]
    public void RowsAreParsedOnFirstLookupAndKept()
    {
        var (services, temp) = Setup();
        using (services)
        using (temp)
        {
            services.Shipped["config/TableRowA.txt"] = Table(3, Rows(3));
            ConfMgr.Instance.Create(() => { }, [typeof(TableRowA)]);
            while (services.Frame())
            {
            }

            Assert.False(ConfMgr.Instance.ContainsKey<TableRowA>(5));
            // Row 2 is loaded but not yet parsed, and ContainsKey counts parsed rows only; it
            // turns true after the Get below.
            Assert.False(ConfMgr.Instance.ContainsKey<TableRowA>(2));
            var row = ConfMgr.Get<TableRowA>(2)!;
            Assert.Equal("r2", row.name);
            Assert.Same(row, ConfMgr.Get<TableRowA>("2"));
            Assert.True(ConfMgr.Instance.ContainsKey<TableRowA>(2));
            Assert.Null(ConfMgr.Get<TableRowA>(9));
            Assert.Null(ConfMgr.Get<TableRowB>("x"));
            ConfMgr.Get<TableRowA>(1);
            // Select lists parsed rows in the order of their first lookup; row 3 was never looked
            // up and is missing.
            Assert.Equal([2, 1], ConfMgr.Instance.Select<TableRowA>().Select(r => r.id));
            Assert.Single(ConfMgr.Instance.Select<TableRowA>(r => r.id == 1));
        }
    }

    [Fact]
    public void ARowThatDoesNotMapIsLoggedOnEveryLookup()
    {
        var (services, temp) = Setup();
        using (services)
        using (temp)
        {
            // 1.5 does not fit the int field. The failure is not remembered, so each Get tries
            // again, returns null and logs one more line.
            services.Shipped["config/TableRowA.txt"] = Table(1, [("7", "{\"id\":1.5}")]);
            ConfMgr.Instance.Create(() => { }, [typeof(TableRowA)]);
            while (services.Frame())
            {
            }

            Assert.Null(ConfMgr.Get<TableRowA>(7));
            Assert.Null(ConfMgr.Get<TableRowA>(7));
            Assert.Equal(2, services.DebugLines.Count);
            Assert.StartsWith("数据模板[" + typeof(TableRowA) + "]解析错误=>", services.DebugLines[0]);
        }
    }

    [Fact]
    public void DamagedTablesAreStoppedOrSkippedAndLoadingCompletes()
    {
        var (services, temp) = Setup();
        using (services)
        using (temp)
        using (var log = new LogCapture())
        {
            var rows = Rows(3).ToList();
            // Announces 1000 rows but holds four, the last repeating key "1". The other table is
            // too short even for its count.
            services.Shipped["config/TableRowA.txt"] = Table(1000, [.. rows, rows[0]]);
            services.Shipped["config/TableRowB.txt"] = [1, 2];
            var completed = false;
            ConfMgr.Instance.Create(() => completed = true, [typeof(TableRowA), typeof(TableRowB)]);
            // The limit of ten frames turns endless loading into a failed assertion instead of a
            // hanging test.
            for (var i = 0; i < 10 && services.Frame(); i++)
            {
            }

            Assert.True(completed);
            Assert.Equal("r1", ConfMgr.Get<TableRowA>(1)!.name);
            // Parsing moves a row out of the raw store: two raw rows and one parsed make the three
            // distinct keys.
            Assert.Equal(3, ConfMgr.Instance._configDataJson.Count + ConfMgr.Instance.Select<TableRowA>().Count);
            // Matches the three faults: the repeated key, the missing rows and the unreadable
            // count.
            Assert.Equal(3, log.Errors.Count());
        }
    }

    [Fact]
    public void MissingTablesAndNoTypesComplete()
    {
        var (services, temp) = Setup();
        using (services)
        using (temp)
        {
            var completed = 0;
            ConfMgr.Instance.Create(() => completed++, [typeof(TableRowA)]);
            while (services.Frame())
            {
            }

            Assert.Equal(1, completed);
            // Starts the empty type list on a released instance, so the second completion cannot
            // come from the first load.
            ConfMgr.Release();
            ConfMgr.Instance.Create(() => completed++, []);
            while (services.Frame())
            {
            }

            Assert.Equal(2, completed);
        }
    }

    [Fact]
    public void TablePathsAreLowerCasedOnPhones()
    {
        var (services, temp) = Setup();
        using (services)
        using (temp)
        {
            Assert.Equal((temp.Path + "/local/TableRowA.txt", "config/TableRowA.txt"), ConfMgr.PathsOf(typeof(TableRowA)));
            FoundationServices.LowerCaseFileNames = () => true;
            // Only the file name is lowered; the temporary folder's path may hold capitals and
            // must come through unchanged.
            Assert.Equal((temp.Path + "/local/tablerowa.txt", "config/tablerowa.txt"), ConfMgr.PathsOf(typeof(TableRowA)));
        }
    }

    [Fact]
    public void CreateSetsMembersFromADictionary()
    {
        // The boxed long is converted to the int field; below, an array that cannot become a
        // string leaves name null without throwing.
        var row = ConfMgr.Create<TableRowA>(new Dictionary<string, object?> { ["id"] = 4L, ["name"] = "n" });
        Assert.Equal((4, "n"), (row.id, row.name));
        var kept = ConfMgr.Create<TableRowA>(new Dictionary<string, object?> { ["name"] = Array.Empty<object>() });
        Assert.Null(kept.name);
    }

    [Fact]
    public void TypeScannerFindsProperSubclasses()
    {
        // The order of the result is pinned as well as its content.
        Assert.Equal([typeof(TableRowA), typeof(TableRowB)],
            TypeScanner.FindSubclasses(typeof(ConfBase), [typeof(TableRowA).Assembly]));
        Assert.False(TypeScanner.IsSubclassOf(typeof(ConfBase), typeof(ConfBase)));
        Assert.Throws<NotImplementedException>(() => new TableRowB().UniqueID);
    }

    [Fact]
    public void CompilerWritesTheKeylessForm()
    {
        using var temp = new TempFolder();
        var path = temp.Write("t.json", "{\"a\":{\"x\":1},\"b\":{\"y\":\"é\"}}");
        // With false the keys "a" and "b" are left out: the output, written beside the input with
        // "_bin" added, holds the count 2 and then only the rows.
        ConfigJsonCompiler.Compile(path, false);
        var buffer = new DataBuffer(File.ReadAllBytes(path + "_bin"));
        Assert.Equal((2, "{\"x\":1}", "{\"y\":\"é\"}"), (buffer.ReadInt32(), buffer.ReadString(), buffer.ReadString()));
        using var log = new LogCapture();
        // A missing input is logged and does not throw.
        ConfigJsonCompiler.Compile(temp["none"], true);
        Assert.Equal(["文件不存在"], log.Errors);
    }
}
