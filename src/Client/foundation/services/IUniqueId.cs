namespace Client.Foundation;

/// <summary>Something with an id unique within the run.</summary>
public interface IUniqueId
{
    /// <summary>The id; fixed once read.</summary>
    int UniqueId { get; }
}
