namespace Velmora.Platform;

/// <summary>
/// Receives the mix exactly as the output hands it on (interleaved stereo at the engine's rate), right
/// after each render. Called on the thread that renders; an implementation on a device's thread must
/// not block.
/// </summary>
public interface IAudioTap
{
    void Write(ReadOnlySpan<float> interleavedStereo);
}
