using System.Globalization;
using Engine;

namespace Skeleton.Tests;

[Collection("Engine")]
public sealed class AnimationStateTests : SkeletonTestBase
{
    private readonly List<string> _events = [];
    private readonly AnimationState _state;

    public AnimationStateTests()
    {
        _state = new AnimationState(SkeletonFixture.Data());
        _state.Start += e => _events.Add("start " + e);
        _state.Interrupt += e => _events.Add("interrupt " + e);
        _state.End += e => _events.Add("end " + e);
        _state.Dispose += e => _events.Add("dispose " + e);
        _state.Complete += e => _events.Add("complete " + e);
        _state.Event += (e, ev) => _events.Add($"event {e} {ev.Data.Name} {ev.Int}");
    }

    /// <summary>
    /// Runs steps separated by ";": "set T NAME loop|once", "add T NAME loop|once DELAY", "tick SECONDS xCOUNT",
    /// "mix SECONDS", "scale FACTOR", "clear T", "|"; gives every event raised, joined by ", ", with a "|" where the
    /// script has one.
    /// </summary>
    private string Run(string script)
    {
        foreach (string raw in script.Split(';'))
        {
            string[] w = raw.Trim().Split(' ');
            float F(int i) => float.Parse(w[i], CultureInfo.InvariantCulture);
            switch (w[0])
            {
                case "set": _state.SetAnimation(int.Parse(w[1], CultureInfo.InvariantCulture), w[2], w[3] == "loop"); break;
                case "add": _state.AddAnimation(int.Parse(w[1], CultureInfo.InvariantCulture), w[2], w[3] == "loop", F(4)); break;
                case "tick":
                    int count = w.Length > 2 ? int.Parse(w[2][1..], CultureInfo.InvariantCulture) : 1;
                    for (int i = 0; i < count; i++)
                        _state.Update(F(1));
                    break;
                case "mix": _state.DefaultMix = F(1); break;
                case "scale": _state.TimeScale = F(1); break;
                case "clear": _state.ClearTrack(int.Parse(w[1], CultureInfo.InvariantCulture)); break;
                case "|": _events.Add("|"); break;
                default: throw new ArgumentException(raw);
            }
        }
        return string.Join(", ", _events);
    }

    // "spin" lasts 1 s with its event at 0.5 s, "wave" 0.5 s, "still" is a pose of no length.
    [Theory]
    // A loop completes once per pass and raises its event every pass.
    [InlineData("set 0 spin loop; tick 0.3 x4", "start spin, event spin ping 8, complete spin")]
    [InlineData("set 0 spin loop; tick 0.25 x8", "start spin, event spin ping 8, complete spin, event spin ping 8, complete spin")]
    // One long step still raises each pass's event and completion.
    [InlineData("set 0 spin loop; tick 2.6", "start spin, event spin ping 8, complete spin, event spin ping 8, complete spin, event spin ping 8")]
    // Played once, it completes once and then holds.
    [InlineData("set 0 spin once; tick 0.5 x5", "start spin, event spin ping 8, complete spin")]
    // A queued entry follows the first pass plus its delay.
    [InlineData("set 0 spin loop; add 0 wave once 0.5; tick 0.25 x5; |; tick 0.25 x3",
        "start spin, event spin ping 8, complete spin, |, event spin ping 8, end spin, dispose spin, start wave, complete wave")]
    // Without a delay it follows right at the end of the pass.
    [InlineData("set 0 wave once; add 0 spin once 0; tick 0.5", "start wave, complete wave, end wave, dispose wave, start spin")]
    // Setting replaces at once: the old entry is interrupted and ends, queued ones are dropped.
    [InlineData("set 0 spin loop; add 0 wave once 0; set 0 still once",
        "start spin, dispose wave, interrupt spin, end spin, dispose spin, start still, complete still")]
    // With a crossfade the replaced entry is disposed of only when the fade is over.
    [InlineData("mix 0.5; set 0 spin loop; set 0 wave once; |; tick 0.25; |; tick 0.25",
        "start spin, interrupt spin, end spin, start wave, |, |, complete wave, dispose spin")]
    // On an empty track a queued entry waits out its delay.
    [InlineData("add 0 wave once 0.5; tick 0.25; |; tick 0.25; tick 0.5", "|, start wave, complete wave")]
    // A time scale of 0 freezes; the scale multiplies every step.
    [InlineData("set 0 spin loop; scale 0; tick 5; |; scale 2; tick 0.25", "start spin, |, event spin ping 8")]
    // Tracks run side by side; clearing one ends and disposes its entries.
    [InlineData("set 0 spin loop; set 1 wave once; add 1 spin once 0; clear 1; tick 0.5",
        "start spin, start wave, dispose spin, end wave, dispose wave, event spin ping 8")]
    // Missing animations and tracks out of range change nothing.
    [InlineData("set 0 nope loop; add 99 spin loop 0; set -1 spin loop; tick 1", "")]
    public void TracksRaiseTheirEventsInOrder(string script, string expected)
    {
        Assert.Equal(expected, Run(script));
    }

    [Fact]
    public void MissingAnimationsAndTracksAreLogged()
    {
        Assert.Null(_state.SetAnimation(0, "nope", true));
        Assert.Null(_state.AddAnimation(AnimationState.MaxTracks, "spin", true, 0));
        Assert.Equal(2, Errors.Count);
        Assert.Contains("no animation \"nope\"", Errors[0]);
        Assert.Contains("out of range", Errors[1]);
    }

    [Fact]
    public void ACrossfadeBlendsFromTheOldPoseToTheNew()
    {
        var pose = new SkeletonPose(_state.Data);
        float ArmAfter(float seconds)
        {
            _state.Update(seconds);
            pose.SetToSetupPose();
            _state.Apply(pose);
            return pose.FindBone("arm")!.Rotation;
        }
        _state.DefaultMix = 1f;
        _state.SetAnimation(0, "still", false);
        _state.SetAnimation(0, "hold", false);
        Assert.Equal(90f, ArmAfter(0f), 3);
        Assert.Equal(135f, ArmAfter(0.5f), 3);
        Assert.Equal(180f, ArmAfter(0.5f), 3);
        Assert.Null(_state.GetCurrent(0)!.MixingFrom);
        Assert.Equal(2f, pose.FindBone("arm")!.ScaleX, 3);
    }

    [Fact]
    public void HandlersMayPlayAnimationsAndAThrowingHandlerStopsNoOther()
    {
        _state.Complete += e =>
        {
            if (e.Animation.Name == "wave")
                _state.SetAnimation(0, "spin", true);
        };
        _state.Start += _ => throw new InvalidOperationException("boom");
        Run("set 0 wave once; tick 0.5; tick 0.5");
        Assert.Equal("start wave, complete wave, interrupt wave, end wave, dispose wave, start spin, event spin ping 8", string.Join(", ", _events));
        Assert.Equal(2, Errors.Count(l => l.Contains("boom")));
        Assert.Equal("spin", _state.GetCurrent(0)!.Animation.Name);
    }
}
