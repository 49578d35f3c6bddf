namespace OrvNet;

/// <summary>What a game-side download's finish callback receives: the task name, its last result or state, its last error.</summary>
public interface INetDownloadRequest
{
    string ErrorText { get; set; }

    int State { get; set; }

    string FileName { get; set; }
}
