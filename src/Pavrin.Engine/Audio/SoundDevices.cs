namespace Engine;

/// <summary>
/// Whether the system could have a playback device at all, asked before the device is opened: opening
/// one where there is none makes the sound libraries print screens of complaints of their own. On Linux a
/// device needs a sound server (PulseAudio or PipeWire: <c>PULSE_SERVER</c>, or a socket in
/// <c>XDG_RUNTIME_DIR</c>) or a sound card (<c>/proc/asound/cards</c>). Elsewhere the answer is yes and the
/// opening tells. Reads only the environment and the file system; any thread.
/// </summary>
internal static class SoundDevices
{
    /// <summary>False when the system certainly has no playback device.</summary>
    public static bool MayExist() => !OperatingSystem.IsLinux() || MayExist(
        Environment.GetEnvironmentVariable("PULSE_SERVER"),
        Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"),
        "/proc/asound/cards");

    /// <summary>The Linux answer from these places (tests pass their own).</summary>
    public static bool MayExist(string? pulseServer, string? runtimeDir, string cardsFile)
    {
        if (!string.IsNullOrWhiteSpace(pulseServer)) return true;
        if (!string.IsNullOrEmpty(runtimeDir)
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"))))
            return true;
        try
        {
            // "--- no soundcards ---" when the kernel has none; a numbered line per card otherwise.
            return File.Exists(cardsFile)
                && File.ReadLines(cardsFile).Any(l => l.Trim().Length > 0 && !l.Contains("no soundcards", StringComparison.Ordinal));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }
}
