/*
 * Runs many damaged or interrupted downloads in a loop and judges each by its result code and by
 * what is left on disk. Both stacks are initialised once in the constructor with separate base
 * folders, and the loop index picks the stack and its folder by parity. Run starts a download and
 * pumps frames until the callback delivers a code. The codes met here are 0 for success, 7 for a
 * broken transfer, 12 for a wrong size, 13 for a wrong digest and 14 for an archive that is
 * refused.
 */
namespace Client.Tests.Update;

/// <summary>
/// The download half of the fault campaign against the local update server: a 5 MB patch cut off at 100 offsets and
/// resumed each time, and 200 damaged patches (flipped bytes, truncations, wrong digests, names that leave the folder),
/// alternating between the launcher's and the game's stacks.
/// </summary>
[Collection("Engine")]
public sealed class DownloadFaultCampaignTests : IDisposable
{
    private readonly UpdateScope _scope = new();
    /// <summary>
    /// One server serves several test classes, so faults and logged requests must be reset around
    /// each test.
    /// </summary>
    private readonly UpdateServerProcess _server = UpdateServerProcess.Shared;
    /// <summary>
    /// Reset leaves served files in place, so a unique folder keeps them apart from those of other
    /// tests.
    /// </summary>
    private readonly string _dir = "campaign/" + Guid.NewGuid().ToString("N") + "/";
    private readonly string _launcherBase;
    private readonly string _scriptBase;

    public DownloadFaultCampaignTests()
    {
        _server.Reset();
        _launcherBase = _scope.Temp("launcher");
        _scriptBase = _scope.Temp("script");
        // The base address already includes the folder, so the tests pass bare file names.
        DownloadStacks.Initialize(DownloadStacks.Launcher, _launcherBase, _server.Url + _dir);
        DownloadStacks.Initialize(DownloadStacks.Script, _scriptBase, _server.Url + _dir);
    }

    public void Dispose()
    {
        _server.Reset();
        _scope.Dispose();
    }

    /// <summary>
    /// Must use the same parity as BaseOf, or the checks would look in the other stack's folder.
    /// </summary>
    private static string StackOf(int i) => i % 2 == 0 ? DownloadStacks.Launcher : DownloadStacks.Script;

    private string BaseOf(int i) => i % 2 == 0 ? _launcherBase : _scriptBase;

    private int Run(string stack, string url, string file, long size, string crc, string unzipDir)
    {
        int? result = null;
        // The callback arrives while frames are pumped, so a null result means the download is
        // still running.
        DownloadStacks.Start(stack, "large", url, file, (r, _) => result = r, null, size, crc, unzipDir);
        _scope.PumpUntil(() => result != null, 60);
        return result!.Value;
    }

    [Fact]
    public void APatchCutOffAtAHundredOffsetsIsResumedToByteIdenticalFilesEachTime()
    {
        // The contents add up to 5,242,897 bytes. The range check below also proves that the
        // archive did not shrink them.
        var patch = new PatchFixture(11, false, ("data/one.bin", 2_000_000), ("data/two.bin", 2_500_000), ("three.bin", 742_880), ("small.txt", 17));
        Assert.InRange(patch.Bytes.Length, 5_000_000, 6_000_000);
        _server.Put(_dir + "big.zip", patch.Bytes);

        for (int i = 0; i < 100; i++)
        {
            // Spreads the cuts evenly and avoids both ends: an archive of 5,050,000 bytes would be
            // cut at 50,000, 100,000 and so on up to 5,000,000.
            long offset = (long)(i + 1) * patch.Bytes.Length / 101;
            string stack = StackOf(i);
            string target = BaseOf(i) + "/run";
            // Files from the previous round would break the check that a cut download unpacks
            // nothing.
            if (Directory.Exists(target))
                Directory.Delete(target, true);
            // Empties the request log, so exactly two requests are expected below; the served
            // archive stays.
            _server.Reset();
            // The fault hits one request, so the second attempt gets through.
            _server.Fault("drop", offset, _dir + "big.zip", 1);

            int cut = Run(stack, "big.zip", "big.zip", patch.Bytes.Length, patch.Digest, target);
            Assert.True(cut == 7, "run " + i + " at " + offset + " ended " + cut);
            long kept = new FileInfo(BaseOf(i) + "/big.zip.tmp").Length;
            // Fewer bytes than were sent may have reached the file before the connection broke, so
            // the offset is only an upper bound.
            Assert.InRange(kept, 0, offset);
            Assert.True(patch.NoneIn(target));

            Assert.Equal(0, Run(stack, "big.zip", "big.zip", patch.Bytes.Length, patch.Digest, target));
            Assert.True(patch.IsUnpackedIn(target), "run " + i + " at " + offset + " is not byte-identical");
            Assert.False(File.Exists(BaseOf(i) + "/big.zip.tmp"));
            string[] requests = _server.Requests();
            Assert.Equal(2, requests.Length);
            // A logged request ends with its range. With nothing kept there is no range, and the
            // line ends in the space after the name.
            Assert.EndsWith(kept > 0 ? "bytes=" + kept + "-" : "big.zip ", requests[1]);
        }
    }

    [Fact]
    public void NoneOfTwoHundredDamagedPatchesIsInstalled()
    {
        var patch = new PatchFixture(5, ("a.txt", 20_000), ("dir/b.bin", 30_000), ("dir/c.bin", 512));
        // The fixed seed makes a failing case repeat with the same damage.
        var random = new Random(1234);
        string[] escapes = ["../escaped.txt", "dir/../../escaped.txt", "/escaped.txt", "..\\escaped.txt", "dir/../../../escaped.txt"];
        for (int i = 0; i < 200; i++)
        {
            string stack = StackOf(i);
            string name = "bad" + i + ".zip";
            string target = BaseOf(i) + "/case" + i;
            // A copy, so that the damage never reaches the fixture used to compare the results.
            byte[] bytes = (byte[])patch.Bytes.Clone();
            long size = bytes.Length;
            string crc = patch.Digest;
            // Five kinds against two stacks: the pair repeats every ten cases, so each kind meets
            // each stack 20 times.
            int kind = i % 5;
            switch (kind)
            {
                case 0: // flipped bytes, digest given
                    // One to four bytes are hit; XOR with a value from 1 to 255 changes the byte
                    // it lands on.
                    for (int f = 0, flips = 1 + random.Next(4); f < flips; f++)
                        bytes[random.Next(bytes.Length)] ^= (byte)(1 + random.Next(255));
                    break;
                case 1: // truncated, the list's size given
                    // Size keeps the full length, so the missing bytes are noticed by the length
                    // check, before the digest counts.
                    bytes = bytes[..random.Next(1, bytes.Length)];
                    break;
                case 2: // a digest of other bytes
                    crc = PatchFixture.Sha1(BitConverter.GetBytes(i));
                    break;
                case 3: // a name that leaves the folder, in an archive whose size and digest are right
                    // i / 5 steps through the names: cases 3, 8, 13, 18 and 23 use the five in
                    // turn, and case 28 starts again on the other stack.
                    bytes = PatchFixture.ArchiveOf(("fine.txt", "fine"), (escapes[i / 5 % escapes.Length], "escaped"));
                    // With the right size and digest, only the entry's name can get this archive
                    // refused.
                    size = bytes.Length;
                    crc = PatchFixture.Sha1(bytes);
                    break;
                default: // flipped bytes without a digest: only the archive's own checks stand
                    for (int f = 0, flips = 1 + random.Next(4); f < flips; f++)
                        bytes[random.Next(bytes.Length)] ^= (byte)(1 + random.Next(255));
                    // Size 0 and an empty digest turn off both checks made before unpacking.
                    size = 0;
                    crc = "";
                    break;
            }
            _server.Put(_dir + name, bytes);

            int result = Run(stack, name, name, size, crc, target);

            string context = "case " + i + " (kind " + kind + ") ended " + result;
            // Unlike a cut transfer, a damaged file must not be kept, or the next attempt would
            // resume from bad bytes.
            Assert.False(File.Exists(BaseOf(i) + "/" + name + ".tmp"), context);
            Assert.False(File.Exists(BaseOf(i) + "/escaped.txt"), context);
            // The deepest name climbs from case/dir through the case folder and the base folder,
            // and would land beside the base folder.
            Assert.False(File.Exists(_scope.Temp("escaped.txt")), context);
            if (kind == 4 && result == 0)
            {
                // A flip the archive does not notice (in a field nobody reads) still unpacks the true bytes.
                Assert.True(patch.IsUnpackedIn(target), context);
                continue;
            }
            Assert.True(result == (kind switch { 0 or 2 => 13, 1 => 12, _ => 14 }), context);
            Assert.True(patch.NoneIn(target), context);
            // This harmless entry comes before the escaping one, so the refusal must cover the
            // whole archive and not just the bad name.
            Assert.False(File.Exists(target + "/fine.txt"), context);
        }
    }
}
