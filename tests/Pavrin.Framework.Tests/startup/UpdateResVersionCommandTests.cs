/*
 * Checks which archives the resource update picks, how it asks, and what it leaves on disk when it
 * succeeds, is declined or fails midway. Latest builds the published record and serves its
 * archives, LocalOf builds the record of what is already applied, and NewCommand replaces the
 * dialogs with hooks that log the request and keep the callbacks. Update ties these together: it
 * fills the context, starts the command, answers through a kept callback and waits for completion.
 * The tests then compare the server's request log, the unpacked files, the local version file and
 * Config.ResVersion. The theory on missing entries and the audit test start the command
 * themselves, because they look at it without answering a dialog.
 */
using Core;
using Framework;
using ResUpdate;
using Start;
using Version = Framework.Version;

namespace Pavrin.Framework.Tests.Startup;

/// <summary>
/// The resource update against archives served on loopback, unpacked into the real versioned data folder.
/// The dialogs are answered through the command's dialog hooks, which note what they were asked to show.
/// </summary>
public sealed class UpdateResVersionCommandTests : StartupStepFixture
{
    readonly StartContext _context = new();
    readonly List<string> _dialogs = new();
    /// <summary>
    /// Null until a hook has run, which is how Update knows that a dialog was shown. A test that
    /// updates twice must clear it in between.
    /// </summary>
    Action? _confirm;
    Action? _cancel;

    public UpdateResVersionCommandTests()
    {
        Config.IsInAudit = false;
        FileConfig.SetupPathByVersion("1.0.0");
        Config.AppVersion = "1.0.0";
    }

    /// <summary>A latest record of <paramref name="count"/> archives, each served at "res/1.0.0.N.zip" and
    /// holding "Res/N.txt" and a shared "Lua/Main.lua" that each archive replaces.</summary>
    Version Latest(int count, long size = 1000, params int[] forced)
    {
        var latest = Record("1.0.0", server.url + "res");
        latest.appUrl = "http://store";
        for (var n = 1; n <= count; n++)
        {
            // Main.lua is in every archive with different text, so its final content tells which
            // archive was unpacked last.
            var bytes = Archive(("Res/" + n + ".txt", "archive " + n), ("Lua/Main.lua", "-- " + n));
            server.Serve("res/1.0.0." + n + ".zip", bytes);
            // Declared sizes grow with the number and are not the real archive lengths: with the
            // default, entries 4 and 5 declare 4000 and 5000. Distinct sizes let a sum reveal
            // which entries were counted. The numbers in forced start at 1.
            latest.AddResVersion(Entry("1.0.0." + n, size * n, forced.Contains(n), Md5(bytes)));
        }
        return latest;
    }

    /// <summary>A local record holding the first <paramref name="count"/> entries of <paramref name="latest"/>.</summary>
    static Version LocalOf(Version latest, int count, string? version = null)
    {
        // The count must not exceed the entries in latest; a caller wanting more has to append
        // them itself. Passing a version gives the local record a different app version from the
        // latest one.
        var local = Record(version ?? latest.version, latest.resUrl);
        for (var i = 0; i < count; i++) local.AddResVersion(latest.GetResVersion(i));
        return local;
    }

    /// <summary>
    /// The hooks only store the callbacks, so the command stays waiting until a test invokes one.
    /// The log line begins with the kind of dialog and joins its texts with "|", so one string
    /// comparison covers them all.
    /// </summary>
    UpdateResVersionCommand NewCommand()
    {
        var command = new UpdateResVersionCommand
        {
            showConfirm = (title, content, confirm, onConfirm) =>
            {
                _dialogs.Add("confirm|" + title + "|" + content + "|" + confirm);
                _confirm = onConfirm;
            },
            showSelect = (title, content, confirm, cancel, onConfirm, onCancel) =>
            {
                _dialogs.Add("select|" + title + "|" + content + "|" + confirm + "|" + cancel);
                _confirm = onConfirm;
                _cancel = onCancel;
            },
        };
        return command;
    }

    /// <summary>Starts the update towards <paramref name="latest"/> from <paramref name="local"/>; confirms the
    /// dialog when one is shown and runs until the command completes.</summary>
    UpdateResVersionCommand Update(Version latest, Version local, bool confirm = true)
    {
        _context.latestVersion = latest;
        _context.localVersion = local;
        _context.appVersion = local;
        var command = NewCommand();
        var done = false;
        // Subscribed before Start because a command with nothing to offer completes inside Start,
        // and a later handler would miss it.
        command.completedEvent += _ => done = true;
        command.Start(_context);
        if (!done && _confirm != null && confirm) _confirm();
        // done is checked again because the confirm callback above may already have completed the
        // command.
        if (!done && _cancel != null && !confirm) _cancel();
        RunUntil(() => done);
        // Success is expected even when an archive failed to download: the update stops early but
        // the startup sequence goes on.
        Assert.Equal(global::Framework.Command.Status.Success, command.status);
        return command;
    }

    /// <summary>
    /// Throws when the file is absent, so a read also proves that the file was unpacked.
    /// </summary>
    string Unpacked(string path) => File.ReadAllText(FileConfig.LocalPath + "/" + path);

    [Theory]
    // local version and count, latest count, forced entries → dialog, archives, bytes
    [InlineData("1.0.0", 3, 5, new int[0], "select", 2, 4000 + 5000)]
    [InlineData("1.0.0", 3, 5, new[] { 5 }, "confirm", 2, 9000)]
    [InlineData("1.0.0", 3, 5, new[] { 1, 2, 3 }, "select", 2, 9000)] // forced entries already applied do not count
    [InlineData("1.0.0", 0, 2, new[] { 1 }, "confirm", 2, 1000 + 2000)]
    [InlineData("1.0.0", 5, 5, new int[0], "none", 0, 0)]
    [InlineData("1.0.0", 6, 5, new int[0], "none", 0, 0)]
    [InlineData("0.9.0", 0, 5, new[] { 1 }, "none", 0, 0)] // the latest record belongs to another app version
    [InlineData("1.0.00", 0, 5, new int[0], "none", 0, 0)]
    public void The_missing_entries_are_found_by_position_and_offered_with_their_summed_size(
        string localVersion, int localCount, int latestCount, int[] forced, string dialog, int archives, long bytes)
    {
        var latest = Latest(latestCount, 1000, forced);
        // Copies what exists, then pads: for 6 local entries against 5 latest, five are copied and
        // one "extra" is added, giving a local record longer than the latest.
        var local = LocalOf(latest, Math.Min(localCount, latestCount), localVersion);
        while (local.resVersionCount < localCount) local.AddResVersion(Entry("extra"));
        var command = NewCommand();
        _context.latestVersion = latest;
        _context.localVersion = local;

        command.Start(_context);

        // With 3 of 5 entries applied, positions 4 and 5 remain: 2 archives and 4000 + 5000 = 9000
        // bytes.
        Assert.Equal(archives, command.versionCount);
        Assert.Equal(bytes, command.totalSize);
        if (dialog == "none")
        {
            Assert.Empty(_dialogs);
            Assert.Equal(global::Framework.Command.Status.Success, command.status);
            return;
        }
        var size = DownloadSizeUtil.GetSizeFormatString(bytes);
        Assert.Equal(dialog == "confirm"
            ? "confirm|资源更新|您当前的版本过低，必须进行资源更新，大约需要" + size + "流量。建议在wifi环境下更新，点击“确认”开始进行更新|确认"
            : "select|资源更新|有新资源更新，大约需要" + size + "流量。建议在wifi环境下更新，点击“确认”进行更新。|确认|取消",
            Assert.Single(_dialogs));
        Assert.Equal(global::Framework.Command.Status.Runing, command.status);
        Assert.Contains("_localVersion.version:" + localVersion + ", _latestVersion.version:1.0.0", Warnings);
        Assert.Contains("_localResVersionCount:" + localCount + ", _latestResVersionCount:" + latestCount, Warnings);
        // The dialog was never answered, so the command is still running and has to be stopped
        // here.
        command.Stop();
    }

    [Fact]
    public void A_complete_update_unpacks_every_archive_in_order_and_the_local_file_becomes_the_latest_file()
    {
        var latest = Latest(3);
        // Set to values other than the defaults so that comparing the written file with
        // latest.Encode() covers these fields too.
        latest.foreceVersion = "0.9.0";
        latest.forceUpdate = true;
        var local = LocalOf(latest, 1);
        Config.ResVersion = "1.0.0.1";

        Update(latest, local);

        Assert.Equal(["/res/1.0.0.2.zip", "/res/1.0.0.3.zip"], server.requested);
        // Archive 1 counts as applied because the local record lists it, so it is neither fetched
        // nor unpacked, even though its file is not on disk.
        Assert.False(File.Exists(FileConfig.LocalPath + "/Res/1.txt"));
        Assert.Equal("archive 2", Unpacked("Res/2.txt"));
        Assert.Equal("archive 3", Unpacked("Res/3.txt"));
        Assert.Equal("-- 3", Unpacked("Lua/Main.lua"));
        Assert.Equal(latest.Encode(), File.ReadAllText(LocalVersionFile));
        Assert.Equal("1.0.0.3", Config.ResVersion);
        // The local record in memory grows along with the file, from 1 entry to 3.
        Assert.Equal(3, local.resVersionCount);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Declining_the_optional_update_completes_at_once_and_fetches_nothing()
    {
        var latest = Latest(2);
        Config.ResVersion = "1.0.0";

        Update(latest, LocalOf(latest, 0), confirm: false);

        Assert.Empty(server.requested);
        Assert.False(File.Exists(LocalVersionFile));
        Assert.Equal("1.0.0", Config.ResVersion);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("md5 mismatch")]
    [InlineData("truncated")]
    public void When_the_second_of_three_archives_fails_the_first_stays_recorded_and_nothing_of_the_second_lands(string fault)
    {
        var latest = Latest(3);
        var second = Archive(("Res/2.txt", "archive 2"), ("Lua/Main.lua", "-- 2"));
        switch (fault)
        {
            case "missing":
                // Replaces the good archive that Latest registered under this path.
                server.Serve("res/1.0.0.2.zip", [], status: 404);
                break;
            case "md5 mismatch":
                second[^1] ^= 0xff; // damaged on the way: the file's own digest no longer matches
                server.Serve("res/1.0.0.2.zip", second);
                break;
            case "truncated":
                // Published truncated, with the digest of what is published: only the unpacker can tell.
                second = second[..^3];
                server.Serve("res/1.0.0.2.zip", second);
                latest.GetResVersion(1).md5 = Md5(second);
                break;
        }
        var local = LocalOf(latest, 0);

        Update(latest, local);

        Assert.Equal("archive 1", Unpacked("Res/1.txt"));
        // Main.lua is also in the second archive, so the first archive's text shows that no part
        // of the second was written.
        Assert.Equal("-- 1", Unpacked("Lua/Main.lua"));
        Assert.False(File.Exists(FileConfig.LocalPath + "/Res/2.txt"));
        // The third archive must not be requested after a failure, since applying it would leave a
        // gap in the sequence that positions rely on.
        Assert.Equal(0, server.Hits("res/1.0.0.3.zip"));
        var recorded = Version.TryDecode(File.ReadAllText(LocalVersionFile), out _)!;
        Assert.Equal(["1.0.0.1"], recorded.listResVersion.Select(e => e.version));
        Assert.Equal("1.0.0.1", Config.ResVersion);
        Assert.Contains(Warnings, w => w.StartsWith("资源：" + server.url + "res/1.0.0.2.zip下载失败：") && w.EndsWith(",后面的全部跳过！"));
    }

    [Fact]
    public void The_next_start_resumes_at_the_first_archive_not_recorded()
    {
        // This package record has no entries, so the count of 1 expected below can only come from
        // the local file.
        WritePackageVersion(Record("1.0.0", "http://pkg/res"));
        var latest = Latest(3);
        server.Serve("res/1.0.0.2.zip", [], status: 404);
        Update(latest, LocalOf(latest, 0));
        Assert.Equal(1, server.Hits("res/1.0.0.1.zip"));

        // The next start: the local file read back by the first step, the second archive available again.
        server.Serve("res/1.0.0.2.zip", Archive(("Res/2.txt", "archive 2"), ("Lua/Main.lua", "-- 2")));
        latest = Version.TryDecode(latest.Encode(), out _)!;
        // The archive is built again here, so both builds must give identical bytes for this
        // digest to match what is served.
        latest.GetResVersion(1).md5 = Md5(Archive(("Res/2.txt", "archive 2"), ("Lua/Main.lua", "-- 2")));
        var start = new StartContext();
        Run(new InitLocalVersionCommand(), start);
        Assert.Equal(1, start.localVersion!.resVersionCount);
        // Drops the first update's callback, so that Update cannot invoke it in place of the new
        // dialog's.
        _confirm = null;
        Update(latest, start.localVersion);

        // Still the single hit from the first update: the recorded archive was not downloaded
        // again.
        Assert.Equal(1, server.Hits("res/1.0.0.1.zip"));
        Assert.Equal(1, server.Hits("res/1.0.0.3.zip"));
        Assert.Equal("archive 2", Unpacked("Res/2.txt"));
        Assert.Equal("-- 3", Unpacked("Lua/Main.lua"));
        Assert.Equal(latest.Encode(), File.ReadAllText(LocalVersionFile));
    }

    [Fact]
    public void In_audit_mode_nothing_is_offered()
    {
        Config.IsInAudit = true;
        var latest = Latest(2);
        var command = NewCommand();
        _context.latestVersion = latest;
        _context.localVersion = LocalOf(latest, 0);

        command.Start(_context);

        Assert.Equal(global::Framework.Command.Status.Success, command.status);
        Assert.Empty(_dialogs);
        // The absent log line shows that the command ended before it compared the two records.
        Assert.DoesNotContain(Warnings, w => w.StartsWith("_localVersion"));
    }
}
