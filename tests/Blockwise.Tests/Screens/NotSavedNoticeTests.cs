/*
 * Checks the banner that warns of lost progress against real read-only files, a backend made to
 * fail during play, and a writable folder as the contrast. FolderWithProgress prepares and closes
 * a store, ReadOnlyPaths then locks it, and the store is opened again under the lock for an AppRig
 * to run on. Notice and Shown read the banner from the scene. The nesting of the using blocks
 * matters: app and store are disposed before the lock, and the lock before the folder.
 */
using Blockwise.Desktop.Hosting;
using Blockwise.Tests.Storage;
using PopUpFrameWork;

namespace Blockwise.Tests.Screens;

/// <summary>
/// The game started on a data folder made read-only for real: the progress in it shows, and the
/// player is told once, after the launch page and any privacy notice, that it cannot be saved there.
/// </summary>
public class NotSavedNoticeTests
{
    /// <summary>A data folder holding a classic 9x9 game with a best score, agreed privacy or not.</summary>
    static TempDirectory FolderWithProgress(bool agreed)
    {
        // The folder goes to the caller, who disposes it. The store is closed on return, so its
        // content is written and the file is free before a test locks it.
        var dir = ReadOnlyPaths.NewFolder();
        using var store = KeyValueStore.OpenFile(dir.Path);
        var root = SavedRecords.LoadDataInGame("");
        // A number that is easy to recognise later: the classic row on the home screen shows it as
        // "1,234", which proves that the locked data was read.
        root.FindDataMode(DataGameMode.CLASSIC_10X10).bestScore = 1234;
        store.SetString(StoreKeys.DATA_IN_GAME, SavedRecords.SaveDataInGame(root));
        if (agreed) store.SetInt(StoreKeys.PRIVACY_AGREE, 1);
        return dir;
    }

    /// <summary>
    /// Passing true includes inactive objects, so the notice is found while it is hidden as well.
    /// </summary>
    static NotSavedNotice Notice(AppRig app) => app.Scene.FindObjectOfType<NotSavedNotice>(true);

    /// <summary>
    /// Gives null while the banner is hidden, so a single comparison checks both that it is showing
    /// and which folder it names.
    /// </summary>
    static string Shown(AppRig app) => Notice(app).IsShowing ? Notice(app).folder.text : null;

    /// <summary>
    /// Saving can be barred in two ways: by locking the store file together with its folder, or by
    /// locking the file alone. Both must lead to the same banner.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_read_only_data_folder_or_store_file_shows_its_progress_and_says_once_that_it_cannot_be_saved(bool folder)
    {
        using var dir = FolderWithProgress(agreed: true);
        using (new ReadOnlyPaths(folder ? new[] { dir.StoreFile, dir.Path } : new[] { dir.StoreFile }))
        {
            var storeLog = new List<string>();
            using var store = KeyValueStore.OpenFile(dir.Path, storeLog.Add);
            // The rig is told not to record the agreement, because the prepared folder already
            // holds it.
            using var app = new AppRig(store: store, agreePrivacy: false);

            // Nothing over the launch page.
            app.Host.RunFrames(5);
            // Five frames in, the launch page is still up. HasShown is checked, not just the
            // current state, so a banner that flashed by would also be caught.
            Assert.False(app.Page.Finished);
            Assert.False(Notice(app).HasShown);

            app.RunToHome();
            Assert.Equal("1,234", app.Row(GameMode.CLASSIC).best.text);
            Assert.Equal(NotSavedNotice.ShortPath(dir.Path), Shown(app));
            Assert.Equal(NotSavedNotice.TITLE, Notice(app).title.text);
            Assert.True(Notice(app).banner.gameObject.activeInHierarchy);

            // It leaves by itself and never comes back in this run.
            app.Host.RunFor(Notice(app).showSeconds + 1f);
            // One second beyond the banner's own showing time, so it must have closed without a
            // tap.
            Assert.Null(Shown(app));
            Assert.False(Notice(app).banner.gameObject.activeInHierarchy);
            app.PlayFromHome();
            app.Host.RunFor(10f);
            Assert.Null(Shown(app));
            // The game saved all along; the store said once that it cannot.
            Assert.Single(storeLog);
        }
    }

    /// <summary>
    /// Goes through the real argument handling: Launcher.Run parses --data-dir and hands the
    /// options to the delegate, which stands in the place of the window. The delegate's return
    /// value has to come back as the exit code.
    /// </summary>
    [Fact]
    public void The_desktop_start_up_on_a_read_only_folder_goes_on_into_the_game_with_the_banner()
    {
        using var dir = FolderWithProgress(agreed: true);
        using (new ReadOnlyPaths(dir.StoreFile, dir.Path))
        {
            var errors = new StringWriter();
            // Filled inside the delegate and checked after it, because the app and its store are
            // already disposed when Run returns.
            string shown = null, best = null;
            int code = Launcher.Run(new[] { "--data-dir", dir.Path }, TextWriter.Null, errors, options =>
            {
                // What the window host does with the folder it is handed, on the headless host.
                using var store = KeyValueStore.OpenFile(options.DataDir, message => errors.WriteLine("[warning] " + message));
                using var app = new AppRig(store: store, agreePrivacy: false);
                app.RunToHome();
                (shown, best) = (Shown(app), app.Row(GameMode.CLASSIC).best.text);
                return Launcher.Done;
            });

            Assert.Equal(Launcher.Done, code);
            Assert.Equal(NotSavedNotice.ShortPath(dir.Path), shown);
            Assert.Equal("1,234", best);
            Assert.Contains("is read-only", errors.ToString());
        }
    }

    /// <summary>
    /// Here the store works at first, so reaching home brings no banner. The failure is switched on
    /// afterwards, and the saves made by playing are what reveal it.
    /// </summary>
    [Fact]
    public void Saving_that_stops_working_in_the_run_brings_the_banner_then()
    {
        var backend = new FlakyBackend();
        using var store = new KeyValueStore(backend, _ => { });
        using var app = new AppRig(store: store);
        app.RunToHome();
        Assert.False(Notice(app).HasShown);

        // Setting Failure makes the backend throw from now on. The exception type tells the store
        // that it cannot be written to, which then shows in CannotKeepProgress.
        backend.Failure = () => new StoreNotWritableException("attempt to write a readonly database");
        app.PlayFromHome();
        app.Host.RunFor(1f);

        Assert.True(store.CannotKeepProgress);
        Assert.True(Notice(app).IsShowing);
    }

    /// <summary>
    /// Both messages are due at the same start, so their order is checked: the banner stays away
    /// for as long as the privacy notice is open and follows once it is agreed to.
    /// </summary>
    [Fact]
    public void At_a_first_start_the_privacy_notice_comes_first_and_the_banner_after_it()
    {
        using var dir = FolderWithProgress(agreed: false);
        using (new ReadOnlyPaths(dir.StoreFile, dir.Path))
        {
            using var store = KeyValueStore.OpenFile(dir.Path, _ => { });
            using var app = new AppRig(store: store, agreePrivacy: false);
            app.RunToHome();

            var privacy = (PrivacyPopup)app.Popups.GetPopupById(PopupIds.Privacy);
            Assert.True(privacy.isShowing);
            // Three seconds without an answer show that the banner waits for the agreement and not
            // for a delay.
            app.Host.RunFor(3f);
            Assert.Null(Shown(app));

            app.Press(privacy.agreeButton);
            Assert.False(privacy.isShowing);
            Assert.Equal(NotSavedNotice.ShortPath(dir.Path), Shown(app));

            // A tap sends it away.
            app.Press(Notice(app).dismissButton);
            Assert.Null(Shown(app));
        }
    }

    /// <summary>
    /// The same folder and start as in the read-only test but without the lock, which ties the
    /// banner to the failed saving and not to the prepared data.
    /// </summary>
    [Fact]
    public void A_writable_folder_shows_no_banner()
    {
        using var dir = FolderWithProgress(agreed: true);
        using var store = KeyValueStore.OpenFile(dir.Path, _ => { });
        using var app = new AppRig(store: store, agreePrivacy: false);
        app.RunToHome();
        app.Host.RunFor(2f);

        Assert.False(Notice(app).HasShown);
        Assert.Equal("1,234", app.Row(GameMode.CLASSIC).best.text);
    }

    /// <summary>
    /// A path over the limit loses its beginning, since the end names the actual folder. This one
    /// has 14 + 8 * 14 + 9 = 135 characters; the result is the ellipsis, itself one character,
    /// followed by the last MAX_PATH_CHARS - 1 of them. A short path such as /tmp/x comes back
    /// unchanged.
    /// </summary>
    [Fact]
    public void A_long_folder_keeps_its_end()
    {
        var path = "/home/someone/" + string.Concat(Enumerable.Repeat("deeply/nested/", 8)) + "Blockwise";
        var shown = NotSavedNotice.ShortPath(path);

        Assert.Equal(NotSavedNotice.MAX_PATH_CHARS, shown.Length);
        Assert.StartsWith("…", shown);
        Assert.EndsWith("nested/Blockwise", shown);
        Assert.Equal("/tmp/x", NotSavedNotice.ShortPath("/tmp/x"));
    }
}
