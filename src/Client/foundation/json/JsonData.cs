using Client.Foundation;

namespace OrvJson;

/// <summary>One value of the game's JSON data tree; scripts create, fill, read and write these trees.</summary>
public sealed class JsonData : JsonNodeBase<JsonData>
{
}
