/*
 * Walks and jumps a character mover over a flat floor and checks its reports, its resting place
 * and its vertical speed frame by frame. The constructor lays the floor, Mover stands an actor on
 * it or above it and ties it to the test's one agent, and Frames runs the clock in steps of 0.02
 * s. The agent logs each report and hands endings to an optional callback, which some tests use to
 * start the next move from inside the last one's report. At speed 2 a frame covers 0.04 units, and
 * the frame counts are worked out from that.
 */
using Client.Tests.App;
using Client.World;
using Engine;

namespace Client.Tests.World;

/// <summary>The character mover's walks, jumps and their reports on the manual clock (frames of 0.02 s).</summary>
[Collection("Engine")]
public sealed class MoverTests : IDisposable
{
    private readonly AppScope _app = new();
    private readonly Agent _agent = new();

    public MoverTests()
    {
        Physics.gravity = new Vector3(0f, -9.81f, 0f);
        // One box for each of the two layers, so a ground check on either finds a floor. Centred
        // at -0.5 and 1 thick, its top lies at y = 0; 200 wide, it ends at x = 100, which leaves x
        // = 500 without ground.
        foreach (int layer in new[] { GameLayers.Ground, GameLayers.GroundMask })
        {
            var ground = new SceneObject("ground" + layer) { layer = layer };
            ground.transform.position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        }
    }

    public void Dispose() => _app.Dispose();

    private sealed class Agent : IMoveAgent
    {
        public List<string> Log { get; } = [];

        /// <summary>Runs after each report is logged, with the report's text.</summary>
        public Action<string>? Then { get; set; }

        public Vector3 Position => Vector3.zero;

        public SceneObject? Model { get; set; }

        public void OnJumpEnd() => Add("jumpEnd");

        public void OnJumpStart() => Log.Add("jumpStart");

        public void OnMoveStop() => Log.Add("stop");

        public void OnMoved()
        {
        }

        public void OnMoveEnd(bool arrived) => Add("end " + arrived);

        public void OnMoveStart() => Log.Add("start");

        public void PlaceAt(Vector3 position)
        {
        }

        private void Add(string report)
        {
            Log.Add(report);
            Then?.Invoke(report);
        }
    }

    private MoveWidget Mover(Vector3 at)
    {
        var go = new SceneObject("actor");
        go.transform.position = at;
        var controller = go.AddComponent<CharacterController>();
        controller.radius = 0.2f;
        controller.height = 0.4f;
        // With a height of 0.4, a centre at 0.2 puts the foot of the capsule at the transform's
        // own y, so positions can be compared with the floor at 0 directly.
        controller.center = new Vector3(0f, 0.2f, 0f);
        var mover = go.AddComponent<MoveWidget>();
        _agent.Model = new SceneObject("model");
        mover.SetAgent(_agent);
        return mover;
    }

    private void Frames(int n) => _app.Frames(n, 0.02);

    [Fact]
    public void AMoverThatNeverMovedReportsNoEnd()
    {
        Mover(new Vector3(0f, 0.1f, 0f));
        Frames(5);
        Assert.Empty(_agent.Log);
    }

    /// <summary>
    /// At 0.04 a frame, 1 unit takes 25 frames, and the 26th leaves room for rounding. Walking
    /// along +x must turn the agent's model, not the mover, to a yaw of 90.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 1)] // nearer than one frame's step: on the point in the first step
    [InlineData(1f, 26)]
    public void AWalkArrivesOnItsPointAndReportsOnce(float distance, int frames)
    {
        MoveWidget m = Mover(new Vector3(0f, 0.1f, 0f));
        m.MoveTo(new Vector3(distance, 0.1f, 0f), 2f, true, false);
        Frames(frames);
        Assert.Equal(["start", "end True"], _agent.Log);
        Assert.Equal(distance, m.transform.position.x, 3);
        Assert.Equal(90f, _agent.Model!.transform.eulerAngles.y, 1);
        Frames(10);
        Assert.Equal(2, _agent.Log.Count);
    }

    [Fact]
    public void ZeroSpeedEndsAWalkUnarrivedAndALaterSpeedResumesIt()
    {
        MoveWidget m = Mover(new Vector3(0f, 0.1f, 0f));
        m.MoveTo([new Vector3(1f, 0.1f, 0f), new Vector3(1f, 0.1f, 1f)], 2f, false, false);
        Frames(5);
        // Five frames have covered about 0.2 of the 2 unit path. Speed 0 reports the end but keeps
        // the path: at speed 2 the remaining 1.8 units need 45 of the 80 frames, and the later
        // arrival adds no second end.
        m.SetSpeed(0f);
        Frames(2);
        Assert.Equal(["start", "end False"], _agent.Log);
        m.SetSpeed(2f);
        Frames(80);
        Assert.Equal(["start", "end False"], _agent.Log);
        Assert.Equal((1f, 1f), (m.transform.position.x, m.transform.position.z));
    }

    [Theory]
    // height, duration, start height, seconds until the jump ends
    [InlineData(0f, 0f, 2f, 0.369f)]
    [InlineData(3f, 0.5f, 0f, 0.5f)]
    [InlineData(3f, 1e-6f, 0f, MoveWidget.MinJumpSeconds)]
    public void AJumpEndsOnTimeAndStandsOnTheGround(float height, float duration, float from, float seconds)
    {
        MoveWidget m = Mover(new Vector3(0f, from, 0f));
        m.Jump(height, duration);
        Assert.Equal(["jumpStart"], _agent.Log);
        // Leaves the last frames to be stepped singly. For 0.5 s this is 25 - 1 = 24 frames
        // without an end, and the jump must then end in one of the next three. For 0.369 s it is
        // 18 - 1 = 17.
        int before = (int)MathF.Floor(seconds / 0.02f) - 1;
        Frames(before);
        Assert.DoesNotContain("jumpEnd", _agent.Log);
        for (int i = 0; i < 3 && !_agent.Log.Contains("jumpEnd"); i++)
            Frames(1);
        Assert.Contains("jumpEnd", _agent.Log);
        // Put back 0.1 above the ground point; the fall speed left over then sets it on the ground.
        Assert.InRange(m.transform.position.y, -0.001f, 0.101f);
    }

    [Fact]
    public void WalkingWhileJumpingAddsGravityOnceAFrame()
    {
        MoveWidget walker = Mover(new Vector3(0f, 0f, 0f));
        walker.JumpTo(new Vector3(50f, 0f, 0f), 3f, 2f, false, 1f);
        // Read before a frame has run, so it is the launch speed. Ten frames of 0.02 s then add
        // 0.2 s of gravity; adding it in both the walk and the jump would give 0.4 s.
        float launch = walker.VerticalSpeed;
        Frames(10);
        // Ten frames of gravity, as a standing jump gets: the arc JumpTo asks for.
        Assert.Equal(launch + GameMath.Gravity * 0.2f, walker.VerticalSpeed, 2);
    }

    [Fact]
    public void JumpWithoutGroundDoesNothingAndStopReportsStop()
    {
        // x = 500 lies beyond the edge of the floor. The jump is dropped without a report, while a
        // walk still starts there, and stopping it logs a stop with no end after it.
        MoveWidget m = Mover(new Vector3(500f, 1f, 0f));
        m.Jump(2f, 0f);
        Assert.Empty(_agent.Log);
        m.MoveTo(new Vector3(501f, 1f, 0f), 1f, false, false);
        m.StopMove();
        Frames(3);
        Assert.Equal(["start", "stop"], _agent.Log);
        Assert.Throws<NotImplementedException>(() => m.MoveTo((IMoveTarget)null!, 1f, false));
    }

    /// <summary>
    /// The sign follows the axis: about +y, from +x to +z is -90 and from +z to +x is 90. The third
    /// row shows that the parts along the axis are left out, the fourth that a zero vector gives 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 0f, 1f, 0f, -90f)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 5f, 0f, 1f, -3f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f, 0f, 0f)]
    public void AngleAroundAxisIsSignedInThePlane(float fx, float fy, float fz, float tx, float ty, float tz, float ax, float ay, float az, float expected) =>
        Assert.Equal(expected, MoveWidget.AngleAroundAxis(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), new Vector3(ax, ay, az)), 2);

    [Fact]
    public void AnArrivalThatStartsTheNextWalkWalksItToTheEnd()
    {
        MoveWidget m = Mover(new Vector3(0f, 0.1f, 0f));
        _agent.Then = report =>
        {
            // Runs for the first arrival only. The second walk is set inside the first one's
            // report, so the mover must have let go of the old goal before it reports.
            if (report == "end True" && _agent.Log.Count(r => r == "end True") == 1)
                m.MoveTo(new Vector3(1f, 0.1f, 1f), 2f, true, false);
        };
        m.MoveTo(new Vector3(1f, 0.1f, 0f), 2f, true, false);
        Frames(80);
        Assert.Equal(["start", "end True", "start", "end True"], _agent.Log);
        Assert.Equal((1f, 1f), (m.transform.position.x, m.transform.position.z));
        Assert.True(GameMath.IsInvalid(m.Goal));
    }

    [Fact]
    public void ALandingThatStartsTheNextJumpJumpsAgain()
    {
        MoveWidget m = Mover(new Vector3(0f, 0f, 0f));
        _agent.Then = report =>
        {
            if (report == "jumpEnd" && _agent.Log.Count(r => r == "jumpEnd") == 1)
                m.Jump(2f, 0.5f);
        };
        m.Jump(2f, 0.5f);
        // A jump of 0.5 s is 25 frames, so 27 take in the first landing and the second launch. The
        // second jump has ended well before the 62nd frame.
        Frames(27);
        Assert.Equal(["jumpStart", "jumpEnd", "jumpStart"], _agent.Log);
        // The second jump rises from the ground on its own arc, not on what the first left over.
        Frames(5);
        Assert.InRange(m.transform.position.y, 0.5f, 2.1f);
        Frames(30);
        Assert.Equal(["jumpStart", "jumpEnd", "jumpStart", "jumpEnd"], _agent.Log);
        Assert.InRange(m.transform.position.y, -0.001f, 0.101f);
    }
}
