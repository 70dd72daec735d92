namespace Marbleton.Platform;

/// <summary>The mixer's small filters: a one-pole low-pass, as cheap as a filter can be and free of ringing.</summary>
internal static class OnePole
{
    /// <summary>The low-pass coefficient for a cutoff at the mixer's rate; 1 passes everything.</summary>
    public static float Coefficient(float cutoffHz)
        => 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoffHz, 1f, AudioSystem.SampleRate * 0.5f) / AudioSystem.SampleRate);
}
