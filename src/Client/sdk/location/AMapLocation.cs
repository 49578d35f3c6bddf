using System.Globalization;
using Client.Sdk;
using Engine;
using Sdk;

namespace AMapLocationHelper;

/// <summary>Accuracy modes of the location client.</summary>
public enum LocationMode
{
    HightAccuracy = 0,
    BatterSaving = 1,
    DeviceSensors = 2,
}

/// <summary>
/// A location bridge over the location SDK: starts a client with the settings below, takes in its fix on the main
/// thread, fills <see cref="locationInfo"/>, reports a good fix as event 927 (WGS-84 latitude and longitude as text)
/// and raises <see cref="locationChanged"/> after every callback. A new start first ends the client of an earlier
/// one, and a failed callback stops its client, so no client is left running unowned. Coordinates are never logged.
/// </summary>
public sealed class AMapLocation : BaseSDKUtil
{
    public const string ClientClass = "com.amap.api.location.AMapLocationClient";
    public const string OptionClass = "com.amap.api.location.AMapLocationClientOption";
    public const string ModeHelperClass = "com.amaplocation.helper.AMapLocationModeHelper";
    public const int LocationEvent = 927;

    public AMapLocationEvent? amapEvent;
    public AndroidJavaClass? jcu;
    public AndroidJavaObject? jou;
    public AndroidJavaObject? mLocationClient;
    public AndroidJavaObject? mLocationOption;
    public LocationMode locationMode = LocationMode.HightAccuracy;
    public bool onceLocation = true;
    public bool onceLocationLatest;
    public int interval = 300;
    public bool needAddress = true;
    public bool wifiActiveScan = true;
    public bool mockEnable;
    public bool error;
    public string errorInfo = "";
    public AMapLocationInfo locationInfo = new();

    /// <summary>Raised after every listener callback.</summary>
    public event Action? locationChanged;

    /// <summary>Ends an earlier client, then creates a client with the settings and starts it.</summary>
    public new void StartLocation()
    {
        StopClient();
        error = false;
        errorInfo = "";
        try
        {
            jcu = new AndroidJavaClass(JavaVm.PlayerClass);
            jou = jcu.GetStatic<AndroidJavaObject>(JavaVm.CurrentActivityField);
            amapEvent = new AMapLocationEvent();
            amapEvent.locationChanged += OnLocationChanged;
            mLocationClient = new AndroidJavaObject(ClientClass, jou);
            mLocationClient.Call("setLocationListener", amapEvent);
            mLocationOption = new AndroidJavaObject(OptionClass);
            var helper = new AndroidJavaObject(ModeHelperClass);
            helper.Call(locationMode switch
            {
                LocationMode.BatterSaving => "batterySaving",
                LocationMode.DeviceSensors => "deviceSensors",
                _ => "hightAccuracy",
            }, mLocationOption);
            if (onceLocation)
                helper.Call("onceLocation", mLocationOption);
            if (onceLocationLatest)
                helper.Call("onceLocationLatest", mLocationOption);
            if (interval > 1000)
                helper.Call("interval", mLocationOption, interval);
            if (!needAddress)
                helper.Call("needAddress", mLocationOption);
            if (!wifiActiveScan)
                helper.Call("wifiActiveScan", mLocationOption);
            if (mockEnable)
                helper.Call("mockEnable", mLocationOption);
            mLocationClient.Call("setLocationOption", mLocationOption);
            mLocationClient.Call("startLocation");
        }
        catch (Exception e)
        {
            EngineLog.Log(e.Message);
            error = true;
            errorInfo = e.Message;
        }
    }

    /// <summary>Takes in one listener callback (on the main thread).</summary>
    public void OnLocationChanged(AndroidJavaObject? amapLocation)
    {
        if (amapLocation == null)
        {
            Fail("amaplocation is null.");
        }
        else
        {
            try
            {
                int code = amapLocation.Call<int>("getErrorCode");
                if (code != 0)
                    Fail(">>getErrorCode:" + code.ToString(CultureInfo.InvariantCulture) + ">>getErrorInfo:" + amapLocation.Call<string>("getErrorInfo"));
                else
                    TakeFix(amapLocation);
            }
            catch (Exception e)
            {
                EngineLog.Log(e.Message);
                Fail(e.Message);
            }
        }
        locationChanged?.Invoke();
    }

    private void TakeFix(AndroidJavaObject l)
    {
        locationInfo.LocationType = l.Call<int>("getLocationType");
        locationInfo.Latitude = l.Call<double>("getLatitude");
        locationInfo.Longitude = l.Call<double>("getLongitude");
        locationInfo.Accuracy = l.Call<float>("getAccuracy");
        locationInfo.Address = l.Call<string>("getAddress");
        locationInfo.Country = l.Call<string>("getCountry");
        locationInfo.Province = l.Call<string>("getProvince");
        locationInfo.City = l.Call<string>("getCity");
        locationInfo.District = l.Call<string>("getDistrict");
        locationInfo.Street = l.Call<string>("getStreet");
        locationInfo.StreetNum = l.Call<string>("getStreetNum");
        locationInfo.CityCode = l.Call<string>("getCityCode");
        locationInfo.AdCode = l.Call<string>("getAdCode");
        locationInfo.Altitude = l.Call<double>("getAltitude");
        locationInfo.Bearing = l.Call<float>("getBearing");
        locationInfo.LocationDetail = l.Call<string>("getLocationDetail");
        locationInfo.PoiName = l.Call<string>("getPoiName");
        locationInfo.Provider = l.Call<string>("getProvider");
        locationInfo.Satellites = l.Call<int>("getSatellites");
        locationInfo.AoiName = l.Call<string>("getAoiName");
        locationInfo.Speed = l.Call<float>("getSpeed");
        locationInfo.Time = DateTime.Now;
        if (Sink != null)
        {
            MapConverter.GCJ02ToWGS84(locationInfo.Latitude, locationInfo.Longitude, out double lat, out double lon);
            EngineLog.Log("GPS数据");
            Report(LocationEvent, lat.ToString(CultureInfo.InvariantCulture), lon.ToString(CultureInfo.InvariantCulture));
        }
        EndLocation();
    }

    /// <summary>A failed callback: the client stops (it would otherwise run on with nobody to end it) and the error stays.</summary>
    private void Fail(string info)
    {
        StopClient();
        error = true;
        errorInfo = info;
    }

    /// <summary>Unhooks the listener, stops and destroys the client, and clears the error.</summary>
    public void EndLocation()
    {
        StopClient();
        error = false;
        errorInfo = "";
    }

    private void StopClient()
    {
        if (amapEvent != null)
            amapEvent.locationChanged -= OnLocationChanged;
        AndroidJavaObject? client = mLocationClient;
        mLocationClient = null;
        if (client == null)
            return;
        try
        {
            client.Call("stopLocation");
            client.Call("onDestroy");
        }
        catch (Exception e)
        {
            EngineLog.Log(e.Message);
        }
    }
}
