/*
 * Covers how a row gets its shown name and how a backend request ends when no answer comes. The
 * second test runs HttpBackend against a local listener and steps the host's frames by hand, since
 * the error callback is expected during a later frame.
 */
using System.Net;
using System.Net.Sockets;
using Blockwise.Protocol;
using Pexar.Server.Network;

namespace Blockwise.Tests.Online;

public class ClientTests
{
    /// <summary>
    /// The first non-empty of name and profile wins; otherwise "Player_" is followed by at most
    /// four characters of the id, so "ABCDEF12" gives "Player_ABCD" and a null id leaves the bare
    /// prefix.
    /// </summary>
    [Theory]
    [InlineData("Ada", "Profile name", "ABCDEF12", "Ada")]
    [InlineData("", "Profile name", "ABCDEF12", "Profile name")]
    [InlineData(null, null, "ABCDEF12", "Player_ABCD")]
    [InlineData("", "", "AB", "Player_AB")]       // an id shorter than four characters
    [InlineData(null, null, null, "Player_")]
    public void A_row_is_named_by_its_name_then_its_profile_then_its_id(string name, string profile, string id, string shown) =>
        Assert.Equal(shown, NetworkDataManager.NameFor(name, profile, id));

    [Fact]
    public void A_request_without_an_answer_fails_after_the_timeout_on_a_later_frame()
    {
        // A server that takes the connection and never answers.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        // Must come before the port is read below: port 0 lets the system pick a free one on
        // start.
        listener.Start();
        var accepted = new List<TcpClient>();
        // Accepted clients are kept in the list so that they stay referenced and their connections
        // open. Stopping the listener makes the pending accept throw, which ends this loop.
        _ = Task.Run(async () => { while (true) accepted.Add(await listener.AcceptTcpClientAsync()); });
        try
        {
            var host = new HeadlessHost(new SceneOptions(), _ => { });
            var inbox = host.Scene.Service<BackendInbox>();
            var port = ((IPEndPoint)listener.LocalEndpoint).Port;
            using var backend = new HttpBackend(new Uri($"http://127.0.0.1:{port}/"), TimeSpan.FromSeconds(0.5), inbox);
            BackendError error = null;
            LoginResponse answer = null;
            backend.LoginWithCustomId("device", true, true, r => answer = r, e => error = e);
            host.RunFrames(1);
            Assert.Null(error);
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // Generous: a loaded machine can be slow to run the timer; only "not at once" is asserted.
            while (error == null && watch.Elapsed < TimeSpan.FromSeconds(60))
            {
                // Frames must keep running for the callback to arrive, while the sleep lets real
                // time pass for the timeout.
                host.RunFrames(1);
                Thread.Sleep(5);
            }
            Assert.NotNull(error);
            Assert.Equal("timeout", error.Error);
            Assert.Null(answer);
            // The watch starts after the request and one frame, so it can read less than the 0.5 s
            // timeout; 0.3 leaves room for that.
            Assert.True(watch.Elapsed.TotalSeconds >= 0.3, $"gave up after {watch.Elapsed.TotalSeconds:0.00} s, before its timeout");
        }
        finally
        {
            listener.Stop();
        }
    }
}
