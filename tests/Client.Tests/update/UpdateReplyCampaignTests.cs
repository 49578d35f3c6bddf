/*
 * Feeds damaged version replies and update lists to the launcher's version check and holds each
 * outcome against what the damaged text still says. Each round spoils a good text with Damage,
 * serves it from the shared update server, and lets Run start OrvVersionAgent.CheckVersion and
 * pump frames until the listener holds a finish or a button. The rounds of a test share one
 * setting, storage folder and engine scope, so Stop has to end a round before the next begins. The
 * random sequences start from fixed seeds, so their draws repeat from run to run.
 */
using System.Text;
using Engine;
using OrvAppLancher.Version;

namespace Client.Tests.Update;

/// <summary>
/// The reply half of the fault campaign: 100 damaged version replies and 100 damaged update lists, each cut, flipped
/// or given out-of-range values; none installs anything, none throws, each ends at one of the agent's warnings.
/// </summary>
[Collection("Engine")]
public sealed class UpdateReplyCampaignTests : IDisposable
{
    /// <summary>
    /// RES and LIST are swapped for URLs by a case-sensitive Replace, which leaves the names
    /// resourceUrl and updateListUrl alone. The resource version is one step above 1.0.0, so the
    /// undamaged text asks for an update.
    /// </summary>
    private const string GoodInfo = "{\"clientVersion\":\"1.0.0\",\"resourceVersion\":\"1.0.1\",\"resourceUrl\":\"RES\",\"updateListUrl\":\"LIST\",\"download_url\":\"\",\"check_version_num\":\"3\"}";

    private readonly UpdateScope _scope = new();
    private readonly UpdateServerProcess _server = UpdateServerProcess.Shared;
    private readonly string _dir = "replies/" + Guid.NewGuid().ToString("N") + "/";
    private readonly FakeUpdateSetting _setting = new();
    private readonly string _storage;

    public UpdateReplyCampaignTests()
    {
        _server.Reset();
        _storage = _scope.Temp("storage");
        Directory.CreateDirectory(_storage);
        _setting.Storage = _storage;
        _setting.InstallFile = _scope.Temp("install.flag");
        Application.internetReachability = NetworkReachability.ViaLocalArea;
        // Throwing here turns any attempt to open a page into an error instead of starting a
        // browser on the test machine.
        OrvUpdateAgent.UrlOpener = _ => throw new InvalidOperationException("nothing is opened");
    }

    public void Dispose()
    {
        _server.Reset();
        _scope.Dispose();
    }

    /// <summary>
    /// The round number picks the kind of damage, so 100 rounds give each of the five kinds 20
    /// times.
    /// </summary>
    private static string Damage(string text, int i, Random random)
    {
        switch (i % 5)
        {
            case 0:
                // The upper bound is exclusive, so at least the last two characters are lost and
                // the outer object is never closed; a cut at 0 gives an empty text.
                return text[..random.Next(0, text.Length - 1)];
            case 1:
                var chars = text.ToCharArray();
                // The limit is drawn again on each pass, which gives one to three replacements. A
                // replacement may hit the same place twice or put back the character already
                // there, so the text can come out unchanged.
                for (int f = 0; f < 1 + random.Next(3); f++)
                    chars[random.Next(chars.Length)] = "{}[]\":,x9.-"[random.Next(11)];
                return new string(chars);
            case 2:
                // i / 5 % 5 walks through the five bad versions: round 2 takes "1.1000.0", round 7
                // "1..1", round 22 the twenty-digit number, and round 27 starts over.
                return text.Replace("1.0.1", new[] { "1.1000.0", "1..1", "-1", "1.0.x", "99999999999999999999" }[i / 5 % 5], StringComparison.Ordinal);
            case 3:
                return text.Replace("\"", "", StringComparison.Ordinal);
            default:
                return new string(text.Reverse().ToArray());
        }
    }

    /// <summary>
    /// Each reply gets a new file name, so a round cannot read an earlier one. PumpUntil throws
    /// after 30 s, so a reply that leaves the agent hanging fails the test.
    /// </summary>
    private RecordingUpdateListener Run(string versionReply)
    {
        string name = _dir + Guid.NewGuid().ToString("N");
        _setting.VersionUrl = _server.Put(name + ".version", Encoding.UTF8.GetBytes(versionReply));
        var listener = new RecordingUpdateListener();
        OrvVersionAgent.CheckVersion(_setting, listener);
        _scope.PumpUntil(() => listener.Finished != null || listener.Button != null);
        return listener;
    }

    /// <summary>
    /// Ends the agent a round may have left running, then runs one frame before the next round
    /// starts.
    /// </summary>
    private void Stop()
    {
        OrvUpdateAgent.Running?.Dispose();
        _scope.Frames(1);
    }

    [Fact]
    public void AHundredDamagedVersionRepliesEachEndAtAWarningOrAnUntouchedFinish()
    {
        var random = new Random(77);
        // No none.json is ever put on the server, so a reply that still asks for the resource
        // update stops at MsgListFailed.
        string reply = "{\"code\":0,\"msg\":\"ok\",\"info\":" + GoodInfo.Replace("RES", _server.Url + _dir).Replace("LIST", _server.Url + _dir + "none.json") + "}";
        string[] unreadable = [OrvUpdateAgent.MsgReplyUnreadable, OrvUpdateAgent.MsgReplyFailed, OrvUpdateAgent.MsgSendFailed];
        for (int i = 0; i < 100; i++)
        {
            string damaged = Damage(reply, i, random);
            RecordingUpdateListener listener = Run(damaged);
            string context = "reply " + i + ": " + damaged + " -> " + string.Join(" | ", listener.Events);
            // What the damaged text still says, read on its own: each outcome must follow from it.
            long? client = VersionIn(damaged, "clientVersion");
            long? res = VersionIn(damaged, "resourceVersion");
            // The order of the branches matters: length is judged before content, then each
            // warning must match the versions read from the text. 1.0.0 reads as 1,000,000, so a
            // flip to 9.0.0 gives 9,000,000 and justifies a forced update. In the last branch the
            // comparisons are negated because a null version makes any ">" false, so an unreadable
            // version also allows an untouched finish.
            if (damaged.Length <= 12)
                Assert.True(listener.Warning == OrvUpdateAgent.MsgShortReply, context);
            else if (listener.Warning == OrvUpdateAgent.MsgForceUpdate)
                Assert.True(client > 1_000_000, context);
            else if (listener.Warning == OrvUpdateAgent.MsgListFailed)
                Assert.True(client == 1_000_000 && res > 1_000_000, context);
            else if (listener.Warning != null)
                Assert.True(unreadable.Contains(listener.Warning), context);
            else
                Assert.True(listener.Finished == ("1.0.0", "1.0.0") && !(client > 1_000_000) && !(client == 1_000_000 && res > 1_000_000), context);
            Assert.DoesNotContain(listener.Events, e => e.StartsWith("patched", StringComparison.Ordinal) || e.StartsWith("install", StringComparison.Ordinal));
            Stop();
        }
        // Nothing is deleted between rounds, so this one look covers what all 100 left behind.
        Assert.Empty(Directory.GetFileSystemEntries(_storage));
    }

    /// <summary>
    /// The version a member of the text names, read independently of the agent: the value after the member's name
    /// (quotes optional), as a.b.c with parts of 0 to 999; the empty text is 0; null when absent or not a version.
    /// </summary>
    private static long? VersionIn(string text, string member)
    {
        // The value ends at a quote, comma or closing brace, so a version is still found after
        // every quote has been removed.
        var match = System.Text.RegularExpressions.Regex.Match(text, "\"?" + member + "\"?:\"?([^\",}]*)");
        if (!match.Success)
            return null;
        string value = match.Groups[1].Value;
        if (value.Length == 0)
            return 0;
        long version = 0;
        foreach (string part in value.Split('.'))
        {
            if (part.Length == 0 || part.Length > 3 || !part.All(char.IsAsciiDigit))
                return null;
            // Each part takes three decimal digits: 1.0.1 goes 1, 1,000, 1,000,001. The limit of
            // three digits above keeps parts from running into each other, so 1.1000.0 is null.
            version = version * 1000 + int.Parse(part, System.Globalization.CultureInfo.InvariantCulture);
        }
        return version;
    }

    [Fact]
    public void AHundredDamagedUpdateListsEachEndAtAWarningWithNothingInstalled()
    {
        var random = new Random(78);
        var patch = new PatchFixture(3, ("x.txt", 1000));
        // The served patch is whole and signed; only the list is damaged, so any failure comes
        // from the list.
        _server.PutSigned(_dir + "p.zip", patch.Bytes, "1.0.0", "1.0.1");
        string list = "{\"lst\":[{\"srcver\":\"1.0.0\",\"dstver\":\"1.0.1\",\"size\":" + patch.Bytes.Length + ",\"package\":\"p.zip\",\"filecrc\":\"" + patch.Digest + "\"}]}";
        for (int i = 0; i < 100; i++)
        {
            string damaged = Damage(list, i, random);
            string listName = _dir + "list" + i + ".json";
            _server.Put(listName, Encoding.UTF8.GetBytes(damaged));
            string reply = "{\"info\":" + GoodInfo.Replace("RES", _server.Url + _dir).Replace("LIST", _server.Url + listName) + "}";
            RecordingUpdateListener listener = Run(reply);
            string context = "list " + i + ": " + damaged + " -> " + string.Join(" | ", listener.Events);
            if (listener.Finished != null)
            {
                // A damage the list survives (a changed digest letter is caught later; a cut after the item is not)
                // may still install the true patch, never another.
                Assert.True(patch.IsUnpackedIn(_storage), context);
            }
            else
            {
                // A damaged list may be refused outright or may lead to a patch that is refused;
                // in both cases no file of the patch may be in storage.
                Assert.True(listener.Warning is OrvUpdateAgent.MsgListFailed or OrvUpdateAgent.MsgPatchFailed, context);
                Assert.True(patch.NoneIn(_storage), context);
            }
            Stop();
            // A round that installed the patch leaves x.txt, which would make NoneIn fail in a
            // later round. The file lies at the top of storage, so no recursive search is needed.
            foreach (string file in Directory.GetFiles(_storage))
                File.Delete(file);
        }
    }
}
