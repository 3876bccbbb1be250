/*
 * Checks SoundDevices.MayExist against a server setting, a runtime folder and a card list built
 * afresh for each row. Null in a row means that source is absent: no setting, no socket file or no
 * card file. One positive sign is enough for true.
 */
using Engine;

namespace Pavrin.Engine.Tests.Audio;

/// <summary>The check for a playback device before the sound device is opened, over a fixture folder that
/// stands for the runtime folder and the kernel's card list.</summary>
[Collection(WindowCollection.Name)]
public sealed class SoundDevicesTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own folder, as xUnit makes a new instance for every row; Dispose
    /// removes it with its contents.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("pavrin-sound-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    /// <summary>
    /// A card file that is blank or says there are no cards counts as none, and a socket under an
    /// unexpected name, pulse/other, does not count either.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, false)]
    [InlineData(null, null, "--- no soundcards ---\n", false)]
    [InlineData(null, null, "\n", false)]
    [InlineData(null, null, " 0 [PCH            ]: HDA-Intel - HDA Intel PCH\n", true)]
    [InlineData("unix:/run/sound", null, null, true)]
    [InlineData(null, "pulse/native", null, true)]
    [InlineData(null, "pipewire-0", "--- no soundcards ---\n", true)]
    [InlineData(null, "pulse/other", null, false)]
    public void A_device_may_exist_only_with_a_sound_server_or_a_card(string? pulseServer, string? socket, string? cards, bool expected)
    {
        var runtime = Path.Combine(_root, "run");
        Directory.CreateDirectory(runtime);
        if (socket != null)
        {
            // A name such as pulse/native contains a folder, which must exist before the file can
            // be written. An empty ordinary file plays the socket.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(runtime, socket))!);
            File.WriteAllText(Path.Combine(runtime, socket), "");
        }
        var cardsFile = Path.Combine(_root, "cards");
        if (cards != null) File.WriteAllText(cardsFile, cards);

        Assert.Equal(expected, SoundDevices.MayExist(pulseServer, runtime, cardsFile));
    }
}
