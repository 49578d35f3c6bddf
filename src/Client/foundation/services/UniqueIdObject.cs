namespace Client.Foundation;

/// <summary>A base whose id is taken from <see cref="CommonUtil.NewUniqueId"/> on first read and then kept.</summary>
public abstract class UniqueIdObject : IUniqueId
{
    private int _id;

    /// <summary>The id, assigned on first read.</summary>
    public int UniqueId
    {
        get
        {
            if (_id == 0)
            {
                _id = CommonUtil.NewUniqueId();
            }

            return _id;
        }
    }
}
