namespace Client.Foundation;

/// <summary>The base of configuration-table rows; every row type names its key.</summary>
public abstract class ConfBase
{
    /// <summary>The row's unique id; every row type overrides it.</summary>
    public virtual long UniqueID => throw new NotImplementedException();
}
