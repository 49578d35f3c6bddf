namespace Client.Foundation;

/// <summary>A type without content.</summary>
public class EmptyTypeA;
