/*
 * Runs the built leaderboard server as a child process and plays the game's client against it over
 * loopback. ServerProcess.Start finds the binary, launches it and waits for the line that tells
 * its address; OnlineRig then takes that address. The test moves through a first start, a second
 * device, a restart with the server stopped midway, and a second server on the same folder. What
 * carries over is the data folder on the server's side, and the store and device on the player's.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Pexar.Server.Network;

namespace Blockwise.Tests.Online;

/// <summary>The leaderboard server as a process of its own on a loopback port, on an SQLite folder of its own.</summary>
sealed class ServerProcess : IDisposable
{
    readonly Process process;
    public readonly string Url;

    ServerProcess(Process process, string url) => (this.process, Url) = (process, url);

    /// <summary>
    /// Climbs from the test output folder to the directory holding Blockwise.sln, then builds the
    /// path in the server's own bin folder. The configuration follows the tests': a base path with
    /// a Release segment gives Release, any other gives Debug. Null when no parent holds the
    /// solution.
    /// </summary>
    static string Binary()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        for (; dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Blockwise.sln")))
                return Path.Combine(dir.FullName, "src", "Blockwise.Server", "bin", config, "net10.0", OperatingSystem.IsWindows() ? "Blockwise.Server.exe" : "Blockwise.Server");
        return null;
    }

    /// <summary>Starts the server on the data folder, at the given address or on a free port.</summary>
    public static ServerProcess Start(string dataDir, string url = "http://127.0.0.1:0")
    {
        var binary = Binary();
        Assert.True(binary != null && File.Exists(binary), $"the server is not built at {binary}");
        var start = new ProcessStartInfo(binary) { WorkingDirectory = Path.GetDirectoryName(binary), RedirectStandardOutput = true, RedirectStandardError = true };
        // Port 0 in the default url lets the system pick a free port, so the real address has to
        // be read back from the output. ArgumentList escapes each entry, which keeps a data folder
        // with spaces in one argument.
        foreach (var arg in new[] { "--urls", url, $"--Server:Database:DataDir={dataDir}", "--Logging:LogLevel:Default=Warning" })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start);
        var listening = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the output: a server that exits early ends the wait at
            // once instead of using up the 30 seconds. After an address was found, TrySetResult
            // changes nothing.
            if (e.Data == null) { listening.TrySetResult(null); return; }
            var m = Regex.Match(e.Data, @"Now listening on: (http://127\.0\.0\.1:\d+)");
            if (m.Success) listening.TrySetResult(m.Groups[1].Value);
        };
        // The lines are dropped, but they must be read: a full error pipe would block the server.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Result is read only once Wait has returned true; otherwise it would block past the time
        // limit.
        if (!listening.Task.Wait(TimeSpan.FromSeconds(30)) || listening.Task.Result == null)
        {
            try { process.Kill(true); } catch (InvalidOperationException) { }
            Assert.Fail("the server did not start");
        }
        return new ServerProcess(process, listening.Task.Result);
    }

    /// <summary>
    /// Can be called twice, as the test does by hand and again through its using: the second Kill
    /// finds no process on the disposed object and throws the InvalidOperationException caught
    /// here. The wait gives the process time to end and release its port and files.
    /// </summary>
    public void Dispose()
    {
        try { process.Kill(true); process.WaitForExit(10_000); } catch (InvalidOperationException) { }
        process.Dispose();
    }
}

/// <summary>The game's own client against a real server over loopback.</summary>
public class EndToEndTests : IDisposable
{
    const string Classic9 = "SCOREIDCLASSIC_10X10_ANDROID";
    readonly string data = Directory.CreateTempSubdirectory("bw-e2e-").FullName;

    public void Dispose()
    {
        // A file still held open leaves the temporary folder behind rather than failing the test.
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    [Fact]
    public void A_player_and_a_second_device_meet_on_the_board_and_a_stopped_server_loses_nothing()
    {
        // These outlive the rigs. A rig given both is the same device started again; the second
        // device gets neither and so becomes another player.
        var (store, device) = (KeyValueStore.InMemory(), new DefaultPlatform());
        string url, id;
        using (var server = ServerProcess.Start(data))
        {
            url = server.Url;
            using (var rig = new OnlineRig(store: store, device: device, server: url))
            {
                // The first start makes the account; the nickname from the popup and a best score go up.
                Assert.True(rig.WaitFor(() => rig.Hub.IsLoggedIn), "no login");
                id = rig.Hub.UserID;
                Assert.Equal(1, store.GetInt(StoreKeys.BACKEND_CREATED_ACCOUNT, 0));
                rig.App.Popups.Show(PopupIds.NicknameInput);
                rig.Host.RunFor(0.4f);
                rig.NamePopup.inputField.text = "Ada Online";
                rig.App.Press(rig.NamePopup.submitButton);
                // Waits for both signs, as the name and the closing of the popup need not come in
                // the same frame.
                Assert.True(rig.WaitFor(() => rig.Hub.DisplayName == "Ada Online" && !rig.NamePopup.isShowing), "the name was not taken");
                rig.Hub.dataManager.SetPlayerScore(Classic9, 777);
                Assert.True(rig.WaitFor(() => store.GetInt(StoreKeys.Score(Classic9), 0) == 777), "the score was not sent");
            }

            using (var second = new OnlineRig(server: url))
            {
                Assert.True(second.WaitFor(() => second.Hub.IsLoggedIn), "no login on the second device");
                second.ChooseName("Second Device");
                Assert.True(second.WaitFor(() => second.Hub.DisplayName == "Second Device"));
                second.Hub.dataManager.SetPlayerScore(Classic9, 900);
                Assert.True(second.WaitFor(() => second.Store.GetInt(StoreKeys.Score(Classic9), 0) == 900));
            }

            using (var rig = new OnlineRig(store: store, device: device, server: url))
            {
                Assert.True(rig.WaitFor(() => rig.Hub.IsLoggedIn));
                Assert.Equal(id, rig.Hub.UserID);
                rig.App.Press(rig.App.Menu.leaderboardButton);
                // Two rows are the two accounts, 900 ahead of 777. The player's own row reads YOU,
                // not the nickname.
                Assert.True(rig.WaitFor(() => rig.Rows().Count == 2), "the board did not come");
                var rows = rig.Rows();
                Assert.Equal(("Second Device", "900"), (rows[0].playerName.text, rows[0].score.text));
                Assert.Equal(("YOU", "777"), (rows[1].playerName.text, rows[1].score.text));

                // The server goes away with a request on its way: nothing is said, nothing is lost.
                server.Dispose();
                // Beats the record of 777, so a send is tried against the stopped server;
                // reopening the board then asks it for the list as well.
                rig.Hub.dataManager.SetPlayerScore(Classic9, 1000);
                rig.App.Press(rig.Board.closeButton);
                rig.App.Press(rig.App.Menu.leaderboardButton);
                // The refused send hands the record back once its failure comes through, however slow the machine.
                Assert.True(rig.WaitFor(() => rig.Hub.dataManager.Record(Classic9) == 777, 30), "the failed send kept its raised record");
                // The condition never holds, so this only runs frames for half a second, giving
                // late errors time to show before the checks.
                rig.WaitFor(() => false, 0.5);
                Assert.True(rig.MainList.loadingText.activeSelf);
                Assert.Empty(rig.App.Errors);
                Assert.Equal("Ada Online", rig.Hub.DisplayName);
                Assert.Equal(id, store.GetString(StoreKeys.USER_ID, ""));
                Assert.Equal(777, store.GetInt(StoreKeys.Score(Classic9), 0));
                Assert.Equal(777, rig.Hub.dataManager.Record(Classic9));
            }
        }

        // Started again on the same folder and address, it has everything.
        using var again = ServerProcess.Start(data, url);
        // Uses the address of the first server, port included. The using declarations end in
        // reverse order, client before server, and both before the class deletes the folder.
        using var back = new OnlineRig(store: store, device: device, server: url);
        Assert.True(back.WaitFor(() => back.Hub.IsLoggedIn), "no login after the restart");
        Assert.Equal(id, back.Hub.UserID);
        Assert.Equal("Ada Online", back.Hub.DisplayName);
        back.App.Press(back.App.Menu.leaderboardButton);
        Assert.True(back.WaitFor(() => back.Rows().Count == 2));
        // The second device's rig is long gone, so its row can only come from what the server kept
        // in the folder.
        Assert.Equal(["Second Device", "YOU"], back.Rows().Select(r => r.playerName.text));
    }
}
