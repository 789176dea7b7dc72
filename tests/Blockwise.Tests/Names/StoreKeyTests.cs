using System.Reflection;
using System.Text.Json;
using Blockwise.Tests.Screens;

namespace Blockwise.Tests.Names;

/// <summary>The store keys' list: every key a played session writes is declared there, with the shape it is written in.</summary>
public class StoreKeyTests
{
    static readonly (string key, HoldsAttribute holds)[] Declared = typeof(StoreKeys)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.GetCustomAttribute<HoldsAttribute>() != null)
        .Select(f => ((string)f.GetRawConstantValue(), f.GetCustomAttribute<HoldsAttribute>()))
        .ToArray();

    /// <summary>The declaration a stored key falls under: its own, or the longest prefix it starts with.</summary>
    static HoldsAttribute DeclarationOf(string key) =>
        Declared.Where(d => d.holds.Prefix ? key.StartsWith(d.key, StringComparison.Ordinal) && key.Length > d.key.Length : key == d.key)
            .OrderByDescending(d => d.key.Length)
            .Select(d => d.holds)
            .FirstOrDefault();

    static KeyValueType TypeOf(StoreShape shape) => shape switch
    {
        StoreShape.Int => KeyValueType.Int,
        StoreShape.Float => KeyValueType.Float,
        _ => KeyValueType.String,
    };

    [Fact]
    public void EveryKeyAPlayedSessionStoresIsDeclaredWithItsShape()
    {
        var backend = new MemoryKeyValueBackend();
        var store = new KeyValueStore(backend);
        using (var app = new AppRig(store: store, agreePrivacy: false,
                   afterBuild: _ => new GameObject("AutoPlayer").AddComponent<AutoPlayer>()))
        {
            // A first start: the bot agrees to the privacy notice and plays until the gift box opens.
            Assert.True(app.Host.RunUntil(() => app.Store.GetInt(StoreKeys.SCORE_GIFT_BOOSTER_INDEX, -1) >= 0, 3600f), "no gift in an hour of play");

            // What the bot does not touch: a booster earned, the magnet used, the home screen's choices.
            BoosterManager.Instance.AddHint(0, 1);
            var magnet = app.Scene.FindObjectOfType<MagneticButton>(true);
            magnet.magneticCount = 1;
            magnet.FallPieces();
            app.Host.RunFor(1.5f);
            app.Menu.SelectRuleSet(GameMode.TIME);
            app.Menu.SelectBoard(0);
            app.Host.RunFor(0.1f);
        }
        store.Save();

        var entries = backend.LoadAll();
        foreach (var entry in entries)
        {
            var holds = DeclarationOf(entry.Key);
            Assert.True(holds != null, $"the store key \"{entry.Key}\" is not declared in StoreKeys");
            Assert.True(TypeOf(holds.Shape) == entry.Type, $"\"{entry.Key}\" is declared as {holds.Shape} but stored as {entry.Type}");
            if (holds.Shape == StoreShape.Json && entry.StringValue.Length > 0)
                JsonDocument.Parse(entry.StringValue).Dispose();
        }
        // The session reached every shape, so the check above is not an empty one.
        var shapes = entries.Select(e => DeclarationOf(e.Key).Shape).ToHashSet();
        Assert.Equal(Enum.GetValues<StoreShape>().ToHashSet(), shapes);
        Assert.Contains(entries, e => e.Key.StartsWith(StoreKeys.QUESTS_TIMER, StringComparison.Ordinal));
    }

    [Fact]
    public void TheKeysSavedProgressLiesUnderKeepTheirTexts()
    {
        // Renaming one of these would leave a player's progress behind under the old text.
        string[] saved =
        {
            "DataInGame", "DataInLevel_", "DataInDailyLevel_", "GameSetting", "DATETIME_LAST_PLAY", "SCORE_YEAR_LAST_PLAY",
            "SCORE_MONTH_LAST_PLAY", "SCORE_WEEK_LAST_PLAY", "SCORE_TODAY_LAST_PLAY", "ONE_BLOCK_DESTROY", "ONE_HORIZONTAL",
            "ONE_VERTICAL", "BACK", "REFRESH_PIECES", "SCORE_GIFT_BOOSTER_INDEX", "GIFT_FIRST_SHOW", "MAGNETIC_COUNT_KEY",
            "MAGNETIC_CD_KEY", "queststimertikko", "HOME_GAME_MODE", "CLASSIC_BOARD", "AppRated", "PRIVACY_AGREE",
            "DAILY_CHALLENGE_PASSED_", "DAILY_TOTAL_FINISH", "SessionCounter", "RemoveAds", "AdsConsent",
        };
        Assert.Empty(saved.Except(Declared.Select(d => d.key)));
        Assert.Equal(new[] { "_startTick", "_endTick", "_lastTick" }, new[] { StoreKeys.START_TICK, StoreKeys.END_TICK, StoreKeys.LAST_TICK });
    }

    [Fact]
    public void NoKeyIsHiddenUnderAnotherKeysFamily()
    {
        // A plain key that starts with a prefix key would be read as one of that family, and the other way round.
        foreach (var prefix in Declared.Where(d => d.holds.Prefix))
        foreach (var other in Declared.Where(d => d.key != prefix.key))
            Assert.False(other.key.StartsWith(prefix.key, StringComparison.Ordinal), $"\"{other.key}\" starts with the prefix \"{prefix.key}\"");
    }
}
