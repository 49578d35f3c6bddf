/*
 * Pins down how skeleton JSON is read, for good texts and bad ones. Each test loads a text,
 * directly or through SkeletonFixture, then checks the result together with Errors, the log
 * inherited from SkeletonTestBase. A broken text gives null, while a missing atlas region costs
 * only the attachment that uses it.
 */
using Engine;

namespace Skeleton.Tests;

/// <summary>
/// xunit runs the tests of one collection one after another, so these don't overlap with others in
/// "Engine".
/// </summary>
[Collection("Engine")]
public sealed class SkeletonJsonTests : SkeletonTestBase
{
    [Fact]
    public void TheSampleReadsWithItsHierarchyAttachmentsEventsAndDurations()
    {
        SkeletonData data = SkeletonFixture.Data();
        Assert.Equal(["root", "arm", "hand"], data.Bones.Select(b => b.Name));
        Assert.Equal("arm", data.FindBone("hand")!.Parent!.Name);
        Assert.Equal(["body", "hand"], data.Slots.Select(s => s.Name));
        // The box states its own size, which wins over its 16 by 16 region.
        RegionAttachment box = data.FindSlot("body")!.GetAttachment("box")!;
        Assert.Equal((20f, 10f), (box.Width, box.Height));
        // With neither region nor size in the text, the attachment's name picks the region and the
        // region gives 8 by 8.
        RegionAttachment dot = data.FindSlot("hand")!.GetAttachment("dot")!;
        Assert.Equal((8f, 8f, "dot"), (dot.Width, dot.Height, dot.Region.name));
        // A clip lasts until its latest key, so "still", with its one key at 0, has no length.
        Assert.Equal(1f, data.FindAnimation("spin")!.Duration);
        Assert.Equal(0.5f, data.FindAnimation("wave")!.Duration);
        Assert.Equal(0f, data.FindAnimation("still")!.Duration);
        // The key's int 8 replaces the declared 7, while the string it omits falls back to the
        // declared "hi".
        SkeletonEvent ping = Assert.Single(data.FindAnimation("spin")!.Events);
        Assert.Equal((0.5f, 8, "hi"), (ping.Time, ping.Int, ping.String));
        Assert.Empty(Errors);
    }

    // Texts that are not skeletons give null and a logged error naming the problem.
    [Theory]
    [InlineData("", "has no text")]
    [InlineData("[1]", "the root is not an object")]
    [InlineData("{\"bones\": [{\"name\": \"a\"}", "cannot read")]
    [InlineData("{}", "no \"bones\" list")]
    [InlineData("{\"bones\": []}", "has no bones")]
    [InlineData("{\"bones\": [{\"name\": \"a\"}, {\"name\": \"b\", \"parent\": \"c\"}]}", "does not come before it")]
    [InlineData("{\"bones\": [{\"name\": \"a\"}, {\"name\": \"b\", \"parent\": \"b\"}]}", "does not come before it")]
    [InlineData("{\"bones\": [{\"name\": \"a\"}, {\"name\": \"b\"}]}", "only the first bone is a root")]
    [InlineData("{\"bones\": [{\"name\": \"a\"}, {\"name\": \"a\", \"parent\": \"a\"}]}", "two bones")]
    [InlineData("{\"bones\": [{\"name\": \"a\", \"x\": \"1\"}]}", "\"x\" is not a number")]
    [InlineData("{\"bones\": [{\"name\": \"a\", \"x\": 1e39}]}", "out of range")]
    [InlineData("{\"bones\": [{\"name\": \"a\"}], \"slots\": [{\"name\": \"s\", \"bone\": \"z\"}]}", "missing bone")]
    [InlineData("{\"bones\": [{\"name\": \"a\"}], \"slots\": [{\"name\": \"s\", \"bone\": \"a\", \"color\": \"red\"}]}", "is not \"rrggbb\"")]
    [InlineData("{\"bones\": [{\"name\": \"a\"}], \"animations\": {\"x\": {\"bones\": {\"q\": {}}}}}", "missing bone \"q\"")]
    [InlineData("{\"bones\": [{\"name\": \"a\"}], \"animations\": {\"x\": {\"bones\": {\"a\": {\"rotate\": [{\"time\": 1}, {\"time\": 0.5}]}}}}}", "not ascending")]
    [InlineData("{\"bones\": [{\"name\": \"a\"}], \"animations\": {\"x\": {\"bones\": {\"a\": {\"rotate\": [{\"time\": -1}]}}}}}", "not ascending")]
    [InlineData("{\"bones\": [{\"name\": \"a\"}], \"animations\": {\"x\": {\"events\": [{\"time\": 0, \"name\": \"nope\"}]}}}", "undeclared event")]
    [InlineData("{\"bones\": [{\"name\": \"a\"}], \"animations\": {\"x\": {\"bones\": {\"a\": {\"rotate\": 3}}}}}", "not a list of keys")]
    public void BadTextsGiveNullAndALoggedError(string json, string problem)
    {
        Assert.Null(SkeletonData.Load("bad", json, SkeletonFixture.Atlas()));
        // Single also demands that a text is reported once, without follow-on errors. A bone
        // naming itself as parent fails like one naming an unknown bone, since a parent must
        // already have been read.
        Assert.Contains(problem, Assert.Single(Errors));
    }

    [Fact]
    public void TooManyBonesAreRefusedRatherThanRead()
    {
        // One bone past the limit, all hanging from b0, so the hierarchy is valid and only the
        // count can be refused.
        string bones = string.Join(",", Enumerable.Range(0, SkeletonJson.MaxItems + 1).Select(i => i == 0 ? "{\"name\": \"b0\"}" : $"{{\"name\": \"b{i}\", \"parent\": \"b0\"}}"));
        Assert.Null(SkeletonData.Load("big", "{\"bones\": [" + bones + "]}", null));
        Assert.Contains("more than", Assert.Single(Errors));
    }

    [Fact]
    public void AnAttachmentWhoseRegionTheAtlasLacksIsLeftOutWithAnError()
    {
        // Only "alt" spells out this region, so the replacement breaks one attachment and one
        // error is expected.
        SkeletonData data = SkeletonFixture.Data(SkeletonFixture.Json.Replace("\"region\": \"dot\"", "\"region\": \"gone\""));
        Assert.NotNull(data);
        Assert.Null(data.FindSlot("body")!.GetAttachment("alt"));
        Assert.NotNull(data.FindSlot("body")!.GetAttachment("box"));
        Assert.Contains("no region \"gone\"", Assert.Single(Errors));
    }

    // Any byte string read as a skeleton text ends with a skeleton or null, never an exception.
    [Fact]
    public void CutAndCorruptedTextsNeverThrow()
    {
        // The fixed seed repeats the same texts on each run, so a failure can be reproduced.
        var random = new Random(23);
        string json = SkeletonFixture.Json;
        for (int i = 0; i < 400; i++)
        {
            // Next excludes its upper bound, so the text is always cut short and may be empty; the
            // length check below then skips the overwriting, which would index an empty array.
            char[] text = json[..random.Next(json.Length)].ToCharArray();
            for (int j = 0; j < 3 && text.Length > 0; j++)
                text[random.Next(text.Length)] = "{}[]\":,0-e.x\\"[random.Next(13)];
            // The result is dropped because either outcome passes; only an exception fails the
            // test.
            _ = SkeletonData.Load("fuzz", new string(text), SkeletonFixture.Atlas());
        }
    }
}
