namespace OrvCommon.HTTP;

/// <summary>What a download's finish callback receives: the task name, its last result or state, its last error.</summary>
public interface IDownloadRequest
{
    string ErrorText { get; set; }

    int State { get; set; }

    string FileName { get; set; }
}
