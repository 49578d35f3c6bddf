using System.Collections;

namespace Client.Foundation;

/// <summary>The host component that advances routines once per frame on the main thread.</summary>
public interface IAssetThread
{
    /// <summary>Starts the routine.</summary>
    void LoadFileFromAnsyc(IEnumerator routine);
}
