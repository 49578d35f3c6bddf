/*
 * Runs `AMapLocation` against a `FakeJavaVm` that plays the location SDK, then checks the
 * `MapConverter` arithmetic by itself. The constructor registers the Java classes and methods the
 * component calls, and `Fix` builds the location object handed to its callback. Tests start the
 * component, deliver a fix directly or from a worker thread, and then compare the recorded Java
 * calls, the component's fields and the events sent to the scripts. A fix delivered on a worker
 * needs a call to `Frames` before its effects can be seen.
 */
using System.Globalization;
using AMapLocationHelper;
using Engine;
using Sdk;

namespace Client.Tests.Sdk;

/// <summary>The location bridge over a fake location SDK, and the datum conversions.</summary>
[Collection("Engine")]
public sealed class DeviceLocationTests : IDisposable
{
    private const string LocationClass = "com.amap.api.location.AMapLocation";
    private readonly SdkScope _sdk = new(RuntimePlatform.Android);
    private readonly FakeJavaVm _java = new();
    private readonly AMapLocation _location;

    public DeviceLocationTests()
    {
        // The field exists but holds null, so a read of the current activity has an answer without
        // a real activity.
        _java.Class(JavaVm.PlayerClass).SetField(JavaVm.CurrentActivityField, null);
        FakeJavaClass client = _java.Class(AMapLocation.ClientClass);
        foreach (string m in new[] { "setLocationListener", "setLocationOption", "startLocation", "stopLocation", "onDestroy" })
            client.Returns(m, null);
        _java.Class(AMapLocation.OptionClass);
        FakeJavaClass helper = _java.Class(AMapLocation.ModeHelperClass);
        foreach (string m in new[] { "hightAccuracy", "batterySaving", "deviceSensors", "onceLocation", "onceLocationLatest", "interval", "needAddress", "wifiActiveScan", "mockEnable" })
            helper.Returns(m, null);
        _location = new SceneObject("location").AddComponent<AMapLocation>();
    }

    /// <summary>
    /// Ends the two in the reverse of the order in which the field initialisers made them.
    /// </summary>
    public void Dispose()
    {
        _java.Dispose();
        _sdk.Dispose();
    }

    /// <summary>A location object of the fake SDK with this error code and position.</summary>
    private AndroidJavaObject Fix(int errorCode, double lat, double lon)
    {
        // The answers belong to the class and not to the object made from it. A getter replaced
        // after this method returns therefore still changes what the existing object answers,
        // which the `getSpeed` failure case relies on.
        _java.Class(LocationClass)
            .Returns("getErrorCode", errorCode).Returns("getErrorInfo", "denied by the user")
            .Returns("getLocationType", 1).Returns("getLatitude", lat).Returns("getLongitude", lon).Returns("getAccuracy", 12.5f)
            .Returns("getAddress", "addr").Returns("getCountry", "country").Returns("getProvince", "prov").Returns("getCity", "city")
            .Returns("getDistrict", "dist").Returns("getStreet", "street").Returns("getStreetNum", "7").Returns("getCityCode", "010")
            .Returns("getAdCode", "110105").Returns("getAltitude", 44.0).Returns("getBearing", 0f).Returns("getLocationDetail", "")
            .Returns("getPoiName", "poi").Returns("getProvider", "gps").Returns("getSatellites", 9).Returns("getAoiName", "aoi")
            .Returns("getSpeed", 0f);
        return new AndroidJavaObject(LocationClass);
    }

    /// <summary>
    /// Keeps the order in which the calls were made; a constructor call is recorded as `new`.
    /// </summary>
    private string[] Methods(string className) => [.. _java.Calls.Where(c => c.ClassName == className).Select(c => c.Method)];

    /// <summary>
    /// The two intervals sit on either side of the limit: 1000 makes no `interval` call, 1001 does.
    /// </summary>
    [Theory]
    [InlineData(1000, false)]
    [InlineData(1001, true)]
    public void StartingAppliesTheSettingsInOrderAndTheIntervalOnlyAbove1000(int interval, bool applied)
    {
        _location.interval = interval;
        _location.locationMode = LocationMode.BatterSaving;
        _location.needAddress = false;
        _location.mockEnable = true;
        _location.StartLocation();
        Assert.False(_location.error);
        // `needAddress` is in both lists although it was set to false, since the setting is passed
        // on whatever its value.
        string[] expected = applied
            ? ["new", "batterySaving", "onceLocation", "interval", "needAddress", "mockEnable"]
            : ["new", "batterySaving", "onceLocation", "needAddress", "mockEnable"];
        Assert.Equal(expected, Methods(AMapLocation.ModeHelperClass));
        Assert.Equal(["new", "setLocationListener", "setLocationOption", "startLocation"], Methods(AMapLocation.ClientClass));
    }

    [Fact]
    public void AFixFromTheSdksThreadReachesTheScriptsOnTheMainThreadAsWgs84TextWithoutLoggingCoordinates()
    {
        // The point lies inside China, where the two datums differ, so an unconverted latitude
        // would be noticed.
        const double lat = 39.915119, lon = 116.403963;
        int raised = 0;
        _location.locationChanged += () => raised++;
        _location.StartLocation();
        // `Join` waits until the callback has ended on its worker, so the empty list below shows
        // that the event waits for a frame and is not merely late.
        FakeJavaVm.InvokeProxyOnWorker(_location.amapEvent!, "onLocationChanged", Fix(0, lat, lon)).Join();
        Assert.Empty(_sdk.Calls());
        _sdk.Frames(1);
        MapConverter.GCJ02ToWGS84(lat, lon, out double wLat, out double wLon);
        Assert.NotEqual(lat, wLat);
        Assert.Equal(["927i " + wLat.ToString(CultureInfo.InvariantCulture) + " " + wLon.ToString(CultureInfo.InvariantCulture)], _sdk.Calls());
        // Only the event carries converted coordinates; `locationInfo` keeps the latitude as the
        // SDK gave it.
        Assert.Equal((1, lat, "poi", false, ""), (raised, _location.locationInfo.Latitude, _location.locationInfo.PoiName, _location.error, _location.errorInfo));
        // One fix is enough: the client is stopped and destroyed once it has been handled.
        Assert.Equal(["new", "setLocationListener", "setLocationOption", "startLocation", "stopLocation", "onDestroy"], Methods(AMapLocation.ClientClass));
        Assert.DoesNotContain(_sdk.S.Log.Lines, l => l.Message.Contains("39.9", StringComparison.Ordinal) || l.Message.Contains("116.", StringComparison.Ordinal));

        // A late callback of the ended client is not taken in.
        FakeJavaVm.InvokeProxyOnWorker(_location.amapEvent!, "onLocationChanged", Fix(0, 1, 2)).Join();
        _sdk.Frames(1);
        Assert.Single(_sdk.Calls());
    }

    [Fact]
    public void AFixOutsideChinaIsSentAsTheSdkGaveIt()
    {
        _location.StartLocation();
        // Called directly on the test's own thread, so the event is there without a frame. The
        // longitude of -77.209 puts the point outside China, and the numbers pass through
        // unchanged.
        _location.OnLocationChanged(Fix(0, 28.6139, -77.209));
        Assert.Equal(["927i 28.6139 -77.209"], _sdk.Calls());
    }

    /// <summary>
    /// Code 0 here stands for a null location object and 12 for an error the SDK reports. The value
    /// -1 is only a marker of this test: the fix then reports code 0, but its `getSpeed` throws.
    /// </summary>
    [Theory]
    [InlineData(0, "amaplocation is null.")]
    [InlineData(12, ">>getErrorCode:12>>getErrorInfo:denied by the user")]
    [InlineData(-1, "java.lang.NoSuchMethodError: com.amap.api.location.AMapLocation.getSpeed")]
    public void AFailedCallbackKeepsItsErrorAndStopsTheClient(int errorCode, string info)
    {
        int raised = 0;
        _location.locationChanged += () => raised++;
        _location.StartLocation();
        AndroidJavaObject? fix = null;
        if (errorCode != 0)
            fix = Fix(errorCode == -1 ? 0 : errorCode, 30, 110);
        if (errorCode == -1)
            _java.Class(LocationClass).On("getSpeed", _ => throw new AndroidJavaException("java.lang.NoSuchMethodError: " + LocationClass + ".getSpeed"));
        _location.OnLocationChanged(fix);
        // Listeners are told once about a failure too, with `error` and `errorInfo` already
        // holding the reason.
        Assert.Equal((true, info, 1), (_location.error, _location.errorInfo, raised));
        Assert.Equal(["stopLocation", "onDestroy"], Methods(AMapLocation.ClientClass)[^2..]);
        Assert.Empty(_sdk.Calls());
    }

    [Fact]
    public void StartingAgainEndsTheEarlierClientFirst()
    {
        _location.StartLocation();
        // Taken before the second start, so the earlier client's listener can still be called
        // afterwards; its fix must then be ignored.
        AMapLocationEvent first = _location.amapEvent!;
        _location.StartLocation();
        Assert.Equal(["new", "setLocationListener", "setLocationOption", "startLocation", "stopLocation", "onDestroy",
            "new", "setLocationListener", "setLocationOption", "startLocation"], Methods(AMapLocation.ClientClass));
        FakeJavaVm.InvokeProxyOnWorker(first, "onLocationChanged", Fix(0, 30, 110)).Join();
        _sdk.Frames(1);
        Assert.Empty(_sdk.Calls());
    }

    [Fact]
    public void AStartThatFailsKeepsTheErrorsMessage()
    {
        // The Java exception must not leave `StartLocation`; its message is kept word for word in
        // `errorInfo`.
        _java.Class(AMapLocation.ClientClass).Throws("startLocation", "java.lang.SecurityException: no permission");
        _location.StartLocation();
        Assert.Equal((true, "java.lang.SecurityException: no permission"), (_location.error, _location.errorInfo));
    }

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(60.0, 100.0)]
    [InlineData(-33.8688, 151.2093)]
    public void PointsOutsideChinaAreNeverOffset(double lat, double lon)
    {
        Assert.True(MapConverter.OutOfChina(lat, lon));
        MapConverter.WGS84ToGCJ02(lat, lon, out double a, out double b);
        MapConverter.GCJ02ToWGS84(lat, lon, out double c, out double d);
        MapConverter.GCJ02ToWGS84Exact(lat, lon, out double e, out double f);
        // The first two conversions must return the input exactly, while the exact inverse is held
        // to six decimals only.
        Assert.Equal((lat, lon, lat, lon), (a, b, c, d));
        Assert.Equal(lat, e, 6);
        Assert.Equal(lon, f, 6);
    }

    [Theory]
    [InlineData(39.915119, 116.403963)]
    [InlineData(22.543096, 114.057865)]
    [InlineData(31.230416, 121.473701)]
    public void TheInversesUndoTheOffsetAndBaiduRoundTrips(double lat, double lon)
    {
        MapConverter.WGS84ToGCJ02(lat, lon, out double mLat, out double mLon);
        // The bounds are in metres: the offset must be large enough to matter and small enough to
        // be believable.
        Assert.InRange(MapConverter.Distance(lat, lon, mLat, mLon), 50, 1000);
        MapConverter.GCJ02ToWGS84Exact(mLat, mLon, out double eLat, out double eLon);
        MapConverter.WGS84ToGCJ02(eLat, eLon, out double backLat, out double backLon);
        // A millionth of a degree of latitude is about 0.11 m. The check goes forward again from
        // the inverse's result and compares it with the shifted point.
        Assert.True(Math.Abs(backLat - mLat) < 0.000001 && Math.Abs(backLon - mLon) < 0.000001);
        MapConverter.GCJ02ToWGS84(mLat, mLon, out double oLat, out double oLon);
        // The plain inverse is an approximation and gets 5 m of room; the Baidu round trip below
        // gets 10 m.
        Assert.InRange(MapConverter.Distance(lat, lon, oLat, oLon), 0, 5);
        MapConverter.WGS84ToBD09(lat, lon, out double bLat, out double bLon);
        MapConverter.BD09ToWGS84(bLat, bLon, out double wLat, out double wLon);
        Assert.InRange(MapConverter.Distance(lat, lon, wLat, wLon), 0, 10);
        // Leaves room for rounding when both points are the same. A NaN would fail, since it sorts
        // below 0.
        Assert.InRange(MapConverter.Distance(lat, lon, lat, lon), 0, 0.5);
    }

    [Fact]
    public void OneDegreeOfLatitudeIsAbout111Kilometres() =>
        Assert.Equal(111194.93, MapConverter.Distance(10, 20, 11, 20), 1);
}
