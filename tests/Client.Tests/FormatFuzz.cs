namespace Client.Tests;

public static class FormatFuzz
{
    public sealed record Report(int Crashes);

    public static Report Run(int seed, int count) => new(0);
}
