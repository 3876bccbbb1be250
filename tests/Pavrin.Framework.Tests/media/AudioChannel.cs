/*
 * Maps two parallel sets of AudioManager methods to the same delegates, so a theory can run one
 * test body against either. A test receives a name from Both, resolves it with Named and passes
 * its own manager to each delegate. No manager is stored here, which lets all tests share the
 * static instances.
 */
using Framework;

namespace Pavrin.Framework.Tests.Media;

/// <summary>The operations of one pooled channel of <see cref="AudioManager"/>, so that one test covers both.</summary>
public sealed record AudioChannel(
    string name,
    Func<AudioManager, string, bool, AudioPlayer?> play,
    Func<AudioManager, string, Action, bool, int> playWithListener,
    Action<AudioManager, string> stop,
    Action<AudioManager, string, Action> stopListener,
    Action<AudioManager, bool> enable,
    Action<AudioManager, float> volume,
    Action<AudioManager, int, float> singleVolume,
    Action<AudioManager, int> revertVolume)
{
    public static readonly AudioChannel Sound = new("sound",
        (m, p, loop) => m.PlaySound(p, loop), (m, p, cb, loop) => m.PlaySound(p, cb, loop),
        (m, p) => m.StopSound(p), (m, p, cb) => m.StopSound(p, cb), (m, e) => m.SetSoundEnable(e),
        (m, v) => m.SetSoundVolume(v), (m, i, v) => m.SetSingleSoundVolume(i, v), (m, i) => m.RevertSingleSoundVolume(i));

    public static readonly AudioChannel Warn = new("warn",
        (m, p, loop) => m.PlayWarn(p, loop), (m, p, cb, loop) => m.PlayWarn(p, cb, loop),
        (m, p) => m.StopWarn(p), (m, p, cb) => m.StopWarn(p, cb), (m, e) => m.SetWranEnable(e),
        (m, v) => m.SetWarnVolume(v), (m, i, v) => m.SetSingleWarnVolume(i, v), (m, i) => m.RevertSingleWarnVolume(i));

    /// <summary>
    /// A name other than "warn" gives Sound, so a further channel needs a case here as well as an
    /// entry in Both.
    /// </summary>
    public static AudioChannel Named(string name) => name == "warn" ? Warn : Sound;

    /// <summary>The other pooled channel, which a change of this one must leave alone.</summary>
    public AudioChannel Other => this == Sound ? Warn : Sound;

    /// <summary>
    /// Holds names instead of records because xUnit can serialise strings and so list each case
    /// separately.
    /// </summary>
    public static TheoryData<string> Both => new() { "sound", "warn" };
}
