namespace Client.Foundation;

/// <summary>A character and a number, both fixed at construction.</summary>
public class CharIndexPair(char character, int index)
{
    public char Character = character;
    public int Index = index;
}
