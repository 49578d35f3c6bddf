/*
 * Flies the bullet, pick-up and simple move widgets over known distances and checks when each
 * flight ends, where, and what it reports. Mover puts a widget on a new scene object and gives it
 * an Agent, which writes the widget's reports into the test's one log. Seconds then drives the
 * clock, and the asserts read the log and the transform. Expected times are distance over speed,
 * with checks placed on either side of that moment. Tween state is static, so it is reset around
 * the life of the TableScope.
 */
using Client.World;
using Engine;
using Tween;

namespace Client.Tests.World;

/// <summary>Projectile and tween movers on the manual clock (frames of 0.05 s).</summary>
[Collection("Engine")]
public sealed class FlightTests : IDisposable
{
    private readonly TableScope _t;
    private readonly List<string> _log = [];

    public FlightTests()
    {
        // Tweens are cleared before the scope is built and again after it is disposed, so a flight
        // one test leaves unfinished does not run on into the next.
        Tweens.ResetForTests();
        _t = new TableScope();
    }

    public void Dispose()
    {
        _t.Dispose();
        Tweens.ResetForTests();
    }

    private sealed class Agent(List<string> log) : IMoveAgent
    {
        /// <summary>Runs after each report is logged, with the report's text.</summary>
        public Action<string>? Then { get; set; }

        public Vector3 Position => Vector3.zero;

        public SceneObject? Model => null;

        /// <summary>
        /// The two endings go through Add and so reach Then. Starts and stops are only logged, so a
        /// callback that begins a new flight is not called again by that flight's own start.
        /// </summary>
        public void OnJumpEnd() => Add("jumpEnd");

        public void OnJumpStart() => log.Add("jumpStart");

        public void OnMoveStop() => log.Add("stop");

        public void OnMoved()
        {
        }

        public void OnMoveEnd(bool arrived) => Add("end " + arrived);

        public void OnMoveStart() => log.Add("start");

        public void PlaceAt(Vector3 position)
        {
        }

        private void Add(string report)
        {
            // Logged before the callback runs, so a callback that counts its own report finds 1 at
            // the first ending and 2 at the second.
            log.Add(report);
            Then?.Invoke(report);
        }
    }

    /// <summary>A target that is not a table entity.</summary>
    private sealed class Marker(Transform at) : IMoveTarget
    {
        public Vector3 Position => at.position;

        public float AimOffset => 0.5f;

        public float AimHeight => 1f;
    }

    /// <summary>A table entity that can be tracked.</summary>
    private sealed class TrackedPiece : ChessEntity, IMoveTarget
    {
        public override ChessData? Data => ChessEntitySpawnQueue.Registry.GetData(ID);

        public float AimOffset => 0.5f;

        public float AimHeight => 1f;
    }

    private T Mover<T>() where T : Component, IMoveWidget => Mover<T>(out _);

    private T Mover<T>(out Agent agent) where T : Component, IMoveWidget
    {
        var m = new SceneObject("bullet").AddComponent<T>();
        agent = new Agent(_log);
        m.SetAgent(agent);
        return m;
    }

    /// <summary>
    /// Rounded rather than cut: a quotient such as 0.3 / 0.05 can come out just under 6 in floating
    /// point, and a bare cast would then run 5 frames.
    /// </summary>
    private void Seconds(double s) => _t.Script.Frames((int)Math.Round(s / 0.05), 0.05);

    [Fact]
    public void ALineFlightEndsOnceWithItsCountdown()
    {
        var m = Mover<BulletMoveWidget>();
        m.MoveTo(new Vector3(10f, 0f, 0f), 5f, true, false);
        // 10 units at 5 a second take 2 s: 38 frames (1.9 s) must leave the flight open and 6 more
        // (2.2 s) must close it. The extra second at the end would show a repeated report.
        Assert.Equal(2f, m.RemainTime, 3);
        Seconds(1.9);
        Assert.Equal(["start"], _log);
        Seconds(0.3);
        Assert.Equal(["start", "end True"], _log);
        Assert.Equal(new Vector3(10f, 0f, 0f), m.transform.position);
        Seconds(1);
        Assert.Equal(2, _log.Count);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void ASpeedOfZeroOrLessIsRefused(float speed)
    {
        var m = Mover<BulletMoveWidget>();
        m.MoveTo(new Vector3(10f, 0f, 0f), speed, false, false);
        m.JumpTo(new Vector3(10f, 0f, 0f), 1f, speed, false, 1f);
        var s = Mover<SimpleMoveWidget>();
        s.MoveTo(new Vector3(10f, 0f, 0f), speed, false, false);
        Seconds(1);
        Assert.Empty(_log);
        Assert.Equal(BulletMoveType.None, m.MoveType);
        Assert.Equal(3, _t.Script.Log.Errors.Count(e => e.Contains("a move needs a speed above 0", StringComparison.Ordinal)));
    }

    [Fact]
    public void ATrackAtAStillMarkerEndsShortOfItWithoutAskingTheRegistry()
    {
        var target = new SceneObject("marker").transform;
        target.position = new Vector3(4f, 0f, 0f);
        var m = Mover<BulletMoveWidget>();
        m.MoveTo(new Marker(target), 2f, false);
        // 2.5 s at speed 2 is a reach of 5 units, enough for the 4 to the marker. The flight ends
        // 0.2 short of it on x and at its AimHeight of 1 on y, with no start in the log.
        Seconds(2.5);
        Assert.Equal(["end True"], _log);
        Assert.Equal(new Vector3(3.8f, 1f, 0f), m.transform.position);
    }

    [Fact]
    public void ATrackFollowsAMovingPieceAndEndsUnarrivedWhenItLeavesTheRegistry()
    {
        var piece = new SceneObject("piece").AddComponent<TrackedPiece>();
        // The record goes in first because the piece looks its data up by ID. SetEntity then
        // registers the piece itself, which is the entry RemoveEntity takes away below.
        TableScope.Registry.AddData(9, TableScope.Record(9));
        piece.SetData(9, null);
        TableScope.Registry.SetEntity(9, piece);
        piece.transform.position = new Vector3(10f, 0f, 0f);
        var m = Mover<BulletMoveWidget>();
        m.MoveTo(piece, 2f, false);

        Seconds(1);
        piece.transform.position = new Vector3(10f, 0f, 4f);
        Seconds(0.05);
        Vector3 dir = GameMath.PlaneDirection(m.transform.position, piece.transform.position);
        Assert.Equal(new Vector3(10f, 1f, 4f) + dir * 0.5f, m.Goal);
        // Timed by the distance to the new goal.
        Assert.Equal(Vector3.Distance(m.transform.position, m.Goal) / 2f, m.RemainTime, 1);

        // The frame that finds the piece gone reports the end without moving the bullet, so the
        // position read before the removal must still hold a second later.
        Vector3 before = m.transform.position;
        TableScope.Registry.RemoveEntity(9);
        Seconds(0.05);
        Assert.Equal(["end False"], _log);
        Seconds(1);
        Assert.Equal(before, m.transform.position);
        Assert.Single(_log);
    }

    [Fact]
    public void StopMoveStopsAParabolaAndALine()
    {
        var m = Mover<BulletMoveWidget>();
        m.JumpTo(new Vector3(4f, 0f, 0f), 2f, 2f, false, 1f);
        Seconds(0.5);
        Assert.True(m.transform.position.y > 0.5f);
        m.StopMove();
        Vector3 stopped = m.transform.position;
        // 3 s is longer than what is left of either flight, so a tween still running would show as
        // a moved transform or an ending in the log.
        Seconds(3);
        Assert.Equal(stopped, m.transform.position);
        Assert.Equal(["jumpStart"], _log);

        m.MoveTo(new Vector3(0f, 0f, 0f), 2f, false, false);
        Seconds(0.2);
        m.StopMove();
        stopped = m.transform.position;
        Seconds(3);
        Assert.Equal(stopped, m.transform.position);
        Assert.Equal(["jumpStart", "start"], _log);
    }

    [Fact]
    public void AParabolaLandsOnItsPointAlongAnArc()
    {
        var m = Mover<BulletMoveWidget>();
        m.JumpTo(new Vector3(4f, 0f, 0f), 2f, 2f, false, 1f);
        Seconds(1);
        // 4 units at speed 2 take 2 s, so 1 s is the top of the arc, at the height of 2 passed in.
        Assert.Equal(2f, m.transform.position.y, 1);
        Seconds(1.1);
        Assert.Equal(["jumpStart", "jumpEnd"], _log);
        Assert.Equal(new Vector3(4f, 0f, 0f), m.transform.position);
    }

    [Fact]
    public void APickUpSpeedsUpAsItFlies()
    {
        var target = new SceneObject("player").transform;
        target.position = new Vector3(100f, 0f, 0f);
        var m = Mover<PickUpMoveWidget>();
        m.MoveTo(new Marker(target), 2f, false);
        // The target is 100 units off so that the flight is still under way after 1 s, when the
        // speed has risen from 2 to about 8.
        Seconds(1);
        Assert.Equal(8f, m.Speed, 1);
    }

    [Fact]
    public void ASimpleMoverWalksAndJumpsWithItsReports()
    {
        var s = Mover<SimpleMoveWidget>();
        s.MoveTo(new Vector3(2f, 0f, 0f), 4f, false, false);
        Seconds(0.6);
        s.Jump(1f, 0.5f);
        Seconds(0.6);
        Assert.Equal(["start", "end True", "jumpStart", "jumpEnd"], _log);
        Assert.Equal(new Vector3(2f, 0f, 0f), s.transform.position);
    }

    public static TheoryData<string> FirstFlights => new() { "line", "track", "simple" };

    [Theory]
    [MemberData(nameof(FirstFlights))]
    public void AnArrivalThatStartsTheNextFlightFliesItToTheEnd(string first)
    {
        var marker = new SceneObject("marker").transform;
        marker.position = new Vector3(4f, 0f, 0f);
        IMoveWidget m = first == "simple" ? Mover<SimpleMoveWidget>(out Agent agent) : Mover<BulletMoveWidget>(out agent);
        var next = new Vector3(0f, 0f, 3f);
        agent.Then = report =>
        {
            // The count limits this to the first arrival; without it the second would set off
            // again. The new flight begins inside the report of the old one, so a widget that
            // cleared its state after reporting would wipe it out.
            if (report == "end True" && _log.Count(r => r == "end True") == 1)
                m.MoveTo(next, 2f, false, false);
        };
        if (first == "track")
            m.MoveTo(new Marker(marker), 2f, false);
        else
            m.MoveTo(new Vector3(4f, 0f, 0f), 2f, false, false);

        // The first flight takes about 2 s, so at 2.5 s the second is on its way. That one covers
        // about 5 units at speed 2 and is done within the next 3 s.
        Seconds(2.5);
        Assert.Equal("end True", _log.Last(r => r.StartsWith("end", StringComparison.Ordinal)));
        Assert.NotEqual(next, ((Component)m).transform.position);
        Seconds(3);
        Assert.Equal(2, _log.Count(r => r == "end True"));
        Assert.Equal(next, ((Component)m).transform.position);
        Assert.DoesNotContain("end False", _log);
        Seconds(1);
        Assert.Equal(2, _log.Count(r => r == "end True"));
    }

    [Fact]
    public void ALandingThatStartsTheNextParabolaKeepsItsKind()
    {
        var m = Mover<BulletMoveWidget>(out Agent agent);
        agent.Then = report =>
        {
            if (report == "jumpEnd" && _log.Count(r => r == "jumpEnd") == 1)
                m.JumpTo(new Vector3(0f, 0f, 0f), 1f, 2f, false, 1f);
        };
        m.JumpTo(new Vector3(4f, 0f, 0f), 2f, 2f, false, 1f);
        Seconds(2.2);
        Assert.Equal(["jumpStart", "jumpEnd", "jumpStart"], _log);
        // By now the kind belongs to the second jump. Clearing it after the jumpEnd report instead
        // of before would leave None here with the arc still in the air.
        Assert.Equal(BulletMoveType.Parabola, m.MoveType);
        Seconds(2.2);
        Assert.Equal(["jumpStart", "jumpEnd", "jumpStart", "jumpEnd"], _log);
        Assert.Equal(BulletMoveType.None, m.MoveType);
        Assert.Equal(Vector3.zero, m.transform.position);
    }
}
