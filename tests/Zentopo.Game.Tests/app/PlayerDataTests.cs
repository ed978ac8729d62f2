/*
 * Checks how the player record is created, loaded, changed, announced and saved as one JSON text
 * under DataPath.DataKey. InitData reads that text, or builds the first-run record, and then calls
 * back. GetPlayerInfo hands out the live object, and UpdateInfo passes it to the DataTrigger
 * listeners before saving it. A text that can't be read whole is copied to DataPath.UnreadableKey,
 * while missing values are filled from the first-run record. Tests that need a prepared or shared
 * store make a FakeKeyValueStore and give it to the harness.
 */
using Zentopo.Game.App;
using Zentopo.Testing.Fakes;

namespace Zentopo.Game.Tests.App;

public sealed class PlayerDataTests
{
    /// <summary>
    /// Compared as a whole string, so field order, spacing and number format all count: adding,
    /// renaming or moving a stored field means changing this text too. The damaged cases below are
    /// also built from it, by cutting it in half and by adding text at its end.
    /// </summary>
    const string FirstRunText =
        "{\"info\":{\"isfirstplay\":true,\"vibrate\":false,\"sound\":true,\"israte\":false,\"musicnumber\":1,\"seasonumber\":0}," +
        "\"appinfor\":{\"version_name\":\"1.0.0\",\"version_code\":\"1\",\"admob_show_banner\":\"1\",\"admob_show_inter\":\"1\"," +
        "\"admob_show_native\":\"0\",\"admob_show_reward\":\"0\",\"inter_start\":\"0\",\"inter_delay\":\"30\"," +
        "\"admob_banner\":\"c3d4e5f60718293a\",\"admob_inter\":\"a1b2c3d4e5f60718\",\"admob_native\":\"not-have\"," +
        "\"admob_reward\":\"b2c3d4e5f6071829\",\"admob_account\":\"zentopo-local\",\"product\":\"android_Zentopo\"," +
        "\"update_mode\":\"0\",\"update_tile\":\"New Version Available\",\"update_message\":\"not-have\"," +
        "\"update_action\":\"Update Now!\",\"update_link\":\"not-have\"}}";

    [Fact]
    public void First_run_stores_exactly_the_first_run_record_and_calls_back_after_the_save()
    {
        using var h = new FrameHarness();
        string? storedWhenCalledBack = null;

        // The fallback "(none)" would show up in the assertion if the callback ran before the
        // record was stored.
        h.Data.InitData(() => storedWhenCalledBack = h.Store.GetString(DataPath.DataKey, "(none)"));

        Assert.Equal(FirstRunText, h.Store.GetString(DataPath.DataKey));
        Assert.Equal(FirstRunText, storedWhenCalledBack);
    }

    [Fact]
    public void A_second_run_reads_the_record_back_unchanged()
    {
        var store = new FakeKeyValueStore();
        string saved;
        using (var first = new FrameHarness(store))
        {
            first.Data.InitData(null);
            var info = first.Data.GetPlayerInfo();
            // A fraction is used so that the round trip also covers a number that is not whole.
            info.musicnumber = 0.35;
            info.seasonumber = 7;
            info.sound = false;
            first.Data.UpdateInfo(info);
            // Taken while the first harness is still alive, so it holds what UpdateInfo wrote and
            // nothing that happens on disposal.
            saved = store.GetString(DataPath.DataKey);
        }

        using var second = new FrameHarness(store);
        second.Data.InitData(null);
        second.Runner.Step();
        var back = second.Data.GetPlayerInfo();

        // isfirstplay was not touched in the first run, so it must still have its first-run value,
        // true.
        Assert.Equal((0.35, 7, false, true), (back.musicnumber, back.seasonumber, back.sound, back.isfirstplay));
        // Saving a loaded record without changes must give the same text character for character,
        // so 0.35 has to come back out with the same digits.
        second.Model.SaveData();
        Assert.Equal(saved, store.GetString(DataPath.DataKey));
    }

    [Fact]
    public void The_live_record_is_handed_out_until_the_next_load()
    {
        using var h = new FrameHarness();
        h.Data.InitData(null);

        var a = h.Data.GetPlayerInfo();
        Assert.Same(a, h.Data.GetPlayerInfo());
        // Loading again replaces the object, so a reference kept from before the load no longer
        // points at the live record.
        h.Data.InitData(null);
        Assert.NotSame(a, h.Data.GetPlayerInfo());
    }

    [Fact]
    public void UpdateInfo_hands_the_listener_the_very_object_before_it_returns_and_before_the_save()
    {
        using var h = new FrameHarness();
        h.Data.InitData(null);
        var info = h.Data.GetPlayerInfo();
        object? received = null;
        string? storedDuringListener = null;
        DataTrigger.RegisterValueChange(h.Engine, DataPath.INFO, v =>
        {
            received = v;
            // Reads the store in the middle of UpdateInfo. The object already has israte true at
            // this moment while the text still says false, which proves that listeners run before
            // the save.
            storedDuringListener = h.Store.GetString(DataPath.DataKey);
        });

        // Setting the field changes only the object in memory; the listener and the store learn of
        // it through UpdateInfo.
        info.israte = true;
        h.Data.UpdateInfo(info);

        Assert.Same(info, received);
        Assert.Contains("\"israte\":false", storedDuringListener);
        Assert.Contains("\"israte\":true", h.Store.GetString(DataPath.DataKey));
    }

    [Fact]
    public void A_listener_registered_twice_runs_twice_and_one_unregistration_removes_both()
    {
        using var h = new FrameHarness();
        h.Data.InitData(null);
        int calls = 0;
        Action<object?> listener = _ => calls++;
        DataTrigger.RegisterValueChange(h.Engine, DataPath.INFO, listener);
        // Registrations are not merged: the same delegate is now held twice, so one update raises
        // the count by 2.
        DataTrigger.RegisterValueChange(h.Engine, DataPath.INFO, listener);

        // The record is passed back unchanged and the listeners still run, as UpdateInfo does not
        // compare old and new values.
        h.Data.UpdateInfo(h.Data.GetPlayerInfo());
        Assert.Equal(2, calls);

        DataTrigger.UnRegisterValueChange(h.Engine, DataPath.INFO, listener);
        h.Data.UpdateInfo(h.Data.GetPlayerInfo());
        Assert.Equal(2, calls);

        // A path nobody registered reaches no listener and is not registered by being used.
        DataTrigger.RegisterValueChange(h.Engine, DataPath.INFO, listener);
        DataTrigger.TriggerEventData(h.Engine, new object(), "nobody/listens");
        DataTrigger.UnRegisterValueChange(h.Engine, "nobody/listens", listener);
        Assert.Equal(2, calls);
        Assert.False(DataTrigger.Listeners(h.Engine).ContainsKey("nobody/listens"));
        // The one registration made again on INFO raises the count from 2 to 3. Unregistering the
        // same delegate from the other path has therefore left this one alone.
        DataTrigger.TriggerEventData(h.Engine, new object(), DataPath.INFO);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_two_name_path_announces_the_holding_record_then_the_new_value()
    {
        using var h = new FrameHarness();
        h.Data.InitData(null);
        var heard = new List<(string path, object? value)>();
        DataTrigger.RegisterValueChange(h.Engine, "info", v => heard.Add(("info", v)));
        DataTrigger.RegisterValueChange(h.Engine, "info/seasonumber", v => heard.Add(("info/seasonumber", v)));

        // The path names a record and a field in it. Listeners on "info" get the whole live record
        // first, then listeners on "info/seasonumber" get just the new value, 3, and the store is
        // updated as well.
        h.Model.UpdateData("info/seasonumber", 3, null);

        Assert.Equal(new[] { "info", "info/seasonumber" }, heard.Select(x => x.path));
        Assert.Same(h.Data.GetPlayerInfo(), heard[0].value);
        Assert.Equal(3, heard[1].value);
        Assert.Contains("\"seasonumber\":3", h.Store.GetString(DataPath.DataKey));
    }

    /// <summary>
    /// The cases fail in different ways: text that is not JSON, JSON whose top level is not an
    /// object, fields of the wrong type such as "yes" for a flag or 1.5 for a whole number, a
    /// record cut in half, a record with text after its end, and an object with no parts in it.
    /// </summary>
    public static TheoryData<string> DamagedTexts => new()
    {
        "",
        "{",
        "not json at all",
        "null",
        "[]",
        "42",
        "{\"info\":{\"sound\":\"yes\"}}",
        "{\"info\":{\"seasonumber\":1.5}}",
        FirstRunText[..(FirstRunText.Length / 2)],
        FirstRunText + "garbage",
        "{}",
        "\u0000\u0001\u00ff",
    };

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void A_damaged_record_never_stops_start_up_and_is_never_lost(string damaged)
    {
        var store = new FakeKeyValueStore();
        // Planted before the harness is built, so that loading meets it as text left by an earlier
        // run.
        store.SetString(DataPath.DataKey, damaged);
        using var h = new FrameHarness(store);
        bool calledBack = false;

        h.Data.InitData(() => calledBack = true);
        h.Settings.Initilize(null);
        // A few frames are run so that an error raised after start-up would also reach
        // Runner.Errors.
        h.Runner.Step(3);

        Assert.True(calledBack);
        // The damaged text moves to its own key unchanged, and the normal key then holds a fresh
        // first-run record. The warning has to name the key where the old text is kept.
        Assert.Equal(damaged, store.GetString(DataPath.UnreadableKey));
        Assert.Equal(FirstRunText, store.GetString(DataPath.DataKey));
        Assert.Contains(h.Warnings, w => w.Contains(DataPath.UnreadableKey, StringComparison.Ordinal));
        Assert.Empty(h.Runner.Errors);
    }

    [Fact]
    public void A_record_with_only_its_settings_keeps_them_and_gets_first_run_app_values()
    {
        var store = new FakeKeyValueStore();
        // Valid JSON with the "info" part but no "appinfor" part. The values differ from the
        // first-run ones wherever that is needed to show that they were kept and not reset.
        string partial = "{\"info\":{\"isfirstplay\":false,\"vibrate\":true,\"sound\":false,\"israte\":true,\"musicnumber\":1,\"seasonumber\":4}}";
        store.SetString(DataPath.DataKey, partial);
        using var h = new FrameHarness(store);

        h.Data.InitData(null);

        var info = h.Data.GetPlayerInfo();
        Assert.Equal((false, true, false, true, 4), (info.isfirstplay, info.vibrate, info.sound, info.israte, info.seasonumber));
        Assert.Equal("1", h.Data.GetAppInfo().version_code);
        // The text is kept aside even though half of it was usable, because the next save will
        // replace it with a completed record.
        Assert.Equal(partial, store.GetString(DataPath.UnreadableKey));
    }

    [Fact]
    public void A_second_damaged_text_does_not_overwrite_the_first_one_kept()
    {
        var store = new FakeKeyValueStore();
        store.SetString(DataPath.UnreadableKey, "older damage");
        store.SetString(DataPath.DataKey, "newer damage");
        using var h = new FrameHarness(store);

        h.Data.InitData(null);

        Assert.Equal("older damage", store.GetString(DataPath.UnreadableKey));
        // With the first key taken, the newer text goes under the same key with ".2" added, so
        // both texts survive.
        Assert.Equal("newer damage", store.GetString(DataPath.UnreadableKey + ".2"));
    }

    [Fact]
    public void Quitting_saves_changes_made_on_the_live_record()
    {
        using var h = new FrameHarness();
        h.Data.InitData(null);
        // Changed on the live object without UpdateInfo, so only the save made on quitting can
        // bring the 9 into the store.
        h.Data.GetPlayerInfo().seasonumber = 9;

        h.Engine.Quit();

        Assert.Contains("\"seasonumber\":9", h.Store.GetString(DataPath.DataKey));
        Assert.DoesNotContain(h.Logs, l => l.Contains("failed", StringComparison.Ordinal));
    }
}
