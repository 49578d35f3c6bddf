using Client.Foundation;

namespace Client.World;

/// <summary>A row of the model resource table: a model name in lower case and the bundle of its resource.</summary>
public sealed class ModelConfig : ConfBase
{
    public string Id = "";
    public string ResPath = "";

    /// <summary>The row is stored under its <see cref="Id"/> text; a model name has no 64-bit id, so this is -1.</summary>
    public override long UniqueID => -1;
}
