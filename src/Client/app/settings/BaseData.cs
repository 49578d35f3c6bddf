using System.Globalization;
using System.Reflection;

namespace Client.App;

/// <summary>The base of data records that scripts read and write field by field.</summary>
public class BaseData
{
    public int _uniqueId;

    /// <summary>Assigned on first read from a new unique id, then constant.</summary>
    public int UniqueID
    {
        get
        {
            if (_uniqueId == 0)
                _uniqueId = GuidIdSource.NewUniqueId();
            return _uniqueId;
        }
    }

    private FieldInfo? Field(string key) => GetType().GetField(key, BindingFlags.Public | BindingFlags.Instance);

    /// <summary>Sets the public field named key; any failure is ignored.</summary>
    public void Update(string key, object? value)
    {
        try
        {
            Field(key)?.SetValue(this, value);
        }
        catch (Exception)
        {
        }
    }

    /// <summary>An int field takes numbers and numeric text; a 64-bit field only a 64-bit value; others are left alone.</summary>
    public void UpdateAtt(string key, object? value)
    {
        try
        {
            FieldInfo? field = Field(key);
            if (field == null)
                return;
            if (field.FieldType == typeof(int))
                field.SetValue(this, Convert.ToInt32(value, CultureInfo.InvariantCulture));
            else if (field.FieldType == typeof(long) && value is long)
                field.SetValue(this, value);
        }
        catch (Exception)
        {
        }
    }

    /// <summary>The field's value when it holds a 64-bit integer, else 0.</summary>
    public long Get(string key)
    {
        try
        {
            return Field(key)?.GetValue(this) is long l ? l : 0;
        }
        catch (Exception)
        {
            return 0;
        }
    }

    /// <summary>The field's value when it is of type T, else T's default.</summary>
    public T? Get<T>(string key)
    {
        try
        {
            return Field(key)?.GetValue(this) is T t ? t : default;
        }
        catch (Exception)
        {
            return default;
        }
    }
}
