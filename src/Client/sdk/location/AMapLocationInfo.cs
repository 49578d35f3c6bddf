namespace AMapLocationHelper;

/// <summary>The last fix, each field read from the location object's getter of the same name; Time is when it was taken in.</summary>
public sealed class AMapLocationInfo
{
    public int LocationType;
    public double Latitude;
    public double Longitude;
    public float Accuracy;
    public string? Address;
    public string? Country;
    public string? Province;
    public string? City;
    public string? District;
    public string? Street;
    public string? StreetNum;
    public string? CityCode;
    public string? AdCode;
    public double Altitude;
    public float Bearing;
    public string? LocationDetail;
    public string? PoiName;
    public string? Provider;
    public int Satellites;
    public string? AoiName;
    public float Speed;
    public DateTime Time;
}
