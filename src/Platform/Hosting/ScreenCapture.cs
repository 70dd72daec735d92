namespace Marbleton.Platform;

/// <summary>A host that can read back the picture it shows (a problem report sends one).</summary>
public interface IScreenCapture
{
    /// <summary>Calls <paramref name="done"/> with a PNG of the next frame drawn, or with null when there is no picture to take.</summary>
    void CaptureNextFrame(Action<byte[]?> done);
}
