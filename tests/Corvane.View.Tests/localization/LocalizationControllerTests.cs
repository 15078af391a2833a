/*
 * Checks how the localisation controller chooses, reads and stores its text file, and how
 * localised strings get their texts from it. A test usually writes a file into the scene's own
 * folder, wakes the controller for a system language, steps until the file is handled and steps
 * one more frame so that waiting lookups resolve. It then reads the table, the lookups and the
 * log. The current controller and the interface culture are static, so each test disposes its
 * scene, which destroys the controller.
 */
using Corvane.Engine.Logging;
using Corvane.Engine.Platform;
using Corvane.Engine.SceneGraph;
using Corvane.View.Localization;
using static Corvane.View.Tests.Localization.LocalizationScene;

namespace Corvane.View.Tests.Localization;

public sealed class LocalizationControllerTests
{
    /// <summary>
    /// The columns are the system language, the controller's language table and the file name that
    /// should come out.
    /// </summary>
    public static TheoryData<SystemLanguage, CVSupportedLanguage[], string> FileChoices => new()
    {
        // A language without an entry reads the default file.
        { SystemLanguage.Japanese, [Language(SystemLanguage.German, "de.json")], "Localization_en.json" },
        { SystemLanguage.German, [Language(SystemLanguage.French, "fr.json"), Language(SystemLanguage.German, "de.json")], "de.json" },
        // An entry without a file name falls back to the default, even when a later entry of the language has one.
        { SystemLanguage.German, [Language(SystemLanguage.German, null), Language(SystemLanguage.German, "de.json")], "Localization_en.json" },
        // Of two entries for one language the first counts.
        { SystemLanguage.German, [Language(SystemLanguage.German, "first.json"), Language(SystemLanguage.German, "second.json")], "first.json" },
        { SystemLanguage.Unknown, [], "Localization_en.json" },
    };

    [Theory]
    [MemberData(nameof(FileChoices))]
    public void The_file_is_chosen_by_the_first_entry_of_the_language(SystemLanguage language, CVSupportedLanguage[] languages, string expected)
    {
        using var scene = new LocalizationScene();
        // Woken without a language table, which is then set by hand. The choice is asked of the
        // method directly, so it does not matter which file was read on waking.
        var controller = scene.Wake(SystemLanguage.English);
        controller.supportedLanguages = languages;
        Assert.Equal(expected, controller.localizationFileForLanguage(language));
    }

    [Fact]
    public void The_system_language_picks_the_file_read_when_the_controller_wakes()
    {
        using var scene = new LocalizationScene();
        scene.Write("Localization_en.json", Items(("m", "m")));
        // Both files exist and give "m" different texts, so the table shows which one was read.
        // Comparing the whole table also rules out that the default file was mixed in.
        scene.Write("ru.json", Items(("m", "м"), ("min", "мин")));
        var controller = scene.Wake(SystemLanguage.Russian, Language(SystemLanguage.German, "de.json"), Language(SystemLanguage.Russian, "ru.json"));
        Assert.Same(controller, CVLocalizationController.localizationController);

        scene.StepUntilFileHandled();

        Assert.Equal(new Dictionary<string, string> { ["m"] = "м", ["min"] = "мин" }, controller.table);
        Assert.True(scene.Logged(LogLevel.Info, "Data loaded, dictionary contains: 2 entries"));
        // Numbers on the interface are written as the language of the file writes them.
        Assert.Equal("ru", CVLocalizationController.InterfaceCulture.Name);
        // Russian writes a decimal comma, so 12.2 becomes "12,2".
        Assert.Equal("12,2", 12.2.ToString(CVLocalizationController.InterfaceCulture));
    }

    [Fact]
    public void A_language_read_from_the_default_file_writes_numbers_invariantly()
    {
        using var scene = new LocalizationScene();
        // Japanese has no entry here, so the default file is chosen and the culture follows that
        // file, not the system language. No frame is stepped before the check: the culture is
        // already set on waking.
        scene.Wake(SystemLanguage.Japanese, Language(SystemLanguage.German, "de.json"));
        Assert.Same(System.Globalization.CultureInfo.InvariantCulture, CVLocalizationController.InterfaceCulture);
    }

    [Fact]
    public void Unit_words_keep_their_defaults_until_the_file_is_loaded_then_read_the_files_texts()
    {
        using var scene = new LocalizationScene();
        scene.Write("Localization_en.json", Items(("m", "metres"), ("min", "Min."), ("other", "x")));
        scene.Wake(SystemLanguage.English);
        // Both lookups are made before the file is handled, so they have to wait and show their
        // default, the second argument, until then.
        var meterUnit = new CVLocalizedString("m", "m");
        var minuteUnit = new CVLocalizedString("min", "min");
        // Formatting takes the unit's text of that moment: "12m" here, and "12metres" from the
        // same object once it is loaded.
        Assert.Equal("12m", string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", 12, meterUnit));
        Assert.False(meterUnit.isLoaded);

        scene.StepUntilFileHandled();
        // The table filled in this frame; the texts follow one frame later.
        Assert.Equal("m", meterUnit.value);
        Assert.False(minuteUnit.isLoaded);
        scene.World.Step();

        Assert.True(meterUnit.isLoaded && minuteUnit.isLoaded);
        Assert.Equal("metres", meterUnit.ToString());
        Assert.Equal("Min.", minuteUnit.value);
        Assert.Equal("12metres", string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}{1}", 12, meterUnit));
    }

    [Fact]
    public void A_lookup_made_once_the_table_is_ready_resolves_at_the_next_frame()
    {
        using var scene = new LocalizationScene();
        scene.Write("Localization_en.json", Items(("m", "metres")));
        var controller = scene.Wake(SystemLanguage.English);
        scene.StepUntilFileHandled();
        Assert.True(controller.IsReady);

        var late = new CVLocalizedString("m", "m");
        // Even with a filled table, a new lookup does not resolve while it is being made. Code
        // that reads it in the same frame gets the default.
        Assert.False(late.isLoaded);
        Assert.Equal("m", late.value);
        scene.World.Step();
        Assert.True(late.isLoaded);
        Assert.Equal("metres", late.value);
    }

    [Fact]
    public void A_key_not_in_the_table_keeps_its_default_is_still_marked_loaded_and_is_named_in_the_log()
    {
        using var scene = new LocalizationScene();
        scene.Write("Localization_en.json", Items(("m", "metres")));
        scene.Wake(SystemLanguage.English);
        var missing = new CVLocalizedString("tip_unknown", "Scene text");
        scene.StepUntilFileHandled();
        scene.World.Step();

        // Being loaded means that the lookup is over, not that a text was found. Code waiting for
        // it can go on in both cases.
        Assert.True(missing.isLoaded);
        Assert.Equal("Scene text", missing.ToString());
        Assert.True(scene.Logged(LogLevel.Warning, "key tip_unknown not found"));
    }

    // A file that gives no entry must not leave lookups waiting for ever: they resolve to their defaults with the
    // not-found line, so the tips can be advanced and closed.
    [Fact]
    public void A_missing_file_logs_cannot_find_file_and_lookups_resolve_to_their_defaults()
    {
        // No file is written, so the read of the default file fails.
        using var scene = new LocalizationScene();
        var controller = scene.Wake(SystemLanguage.English);
        var meterUnit = new CVLocalizedString("m", "m");
        scene.StepUntilFileHandled();
        scene.World.Step();

        Assert.True(scene.Logged(LogLevel.Error, "Cannot find file!"));
        // The controller is not ready because its table is empty, yet the lookup below is
        // resolved. Waiting for readiness alone would hang after a failed load.
        Assert.False(controller.IsReady);
        Assert.True(meterUnit.isLoaded);
        Assert.Equal("m", meterUnit.value);
        Assert.True(scene.Logged(LogLevel.Warning, "key m not found"));
        Assert.True(scene.LoggedFragment("Localization_en.json"), "the request's reason names the file");

        var later = new CVLocalizedString("min", "min");
        scene.World.Step();
        Assert.True(later.isLoaded, "a lookup made after the failed load resolves at the next frame");
    }

    /// <summary>
    /// The first text is a sound file with an empty item list and must log its count of 0. The
    /// second breaks off in the middle of the list, and its null leaves the count line unchecked.
    /// </summary>
    [Theory]
    [InlineData("{\"version\": 3, \"items\": []}", "Data loaded, dictionary contains: 0 entries")]
    [InlineData("{\"items\": [", null)]
    public void A_file_without_entries_resolves_lookups_to_their_defaults(string text, string? countLine)
    {
        using var scene = new LocalizationScene();
        scene.Write("Localization_en.json", text);
        var controller = scene.Wake(SystemLanguage.English);
        var minuteUnit = new CVLocalizedString("min", "minutes by default");
        scene.StepUntilFileHandled();
        scene.World.Step();

        if (countLine is not null) Assert.True(scene.Logged(LogLevel.Info, countLine));
        Assert.False(controller.IsReady);
        Assert.True(minuteUnit.isLoaded);
        Assert.Equal("minutes by default", minuteUnit.ToString());
        Assert.True(scene.Logged(LogLevel.Warning, "key min not found"));
    }

    [Fact]
    public void A_repeated_key_keeps_the_entries_before_it_drops_the_rest_and_writes_no_count()
    {
        using var scene = new LocalizationScene();
        // Items are added in order until the second "m" fails. By then "m" and "min" are in,
        // "again" does not replace "metres", and "tip" is not reached.
        scene.Write("Localization_en.json", Items(("m", "metres"), ("min", "minutes"), ("m", "again"), ("tip", "after")));
        var controller = scene.Wake(SystemLanguage.English);
        var tip = new CVLocalizedString("tip", "scene tip");
        scene.StepUntilFileHandled();
        scene.World.Step();

        Assert.Equal(new Dictionary<string, string> { ["m"] = "metres", ["min"] = "minutes" }, controller.table);
        Assert.Contains(scene.World.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("\"m\"", StringComparison.Ordinal));
        // The count line stands for a complete load, so it must be missing when the adding stops
        // early, even though the table holds entries.
        Assert.False(scene.LoggedFragment("Data loaded"));
        // The table holds entries, so it is ready: the dropped key is reported as missing.
        Assert.True(controller.IsReady);
        Assert.Equal("scene tip", tip.value);
        Assert.True(scene.Logged(LogLevel.Warning, "key tip not found"));
    }

    /// <summary>
    /// Each text is unusable in a different way. The second column names the case in the message of
    /// a failed assertion. An object with an empty item list is not among them, since that reads
    /// without error.
    /// </summary>
    public static TheoryData<string, string> UnusableTexts => new()
    {
        { "{\"items\": [{\"key\": \"m\", \"value\": \"metres\"}", "unclosed" },
        { "[{\"key\": \"m\", \"value\": \"metres\"}]", "an array, not an object" },
        { "{\"items\": [{\"key\": \"m\", \"value\": 5}]}", "a number as the text" },
        { "{\"items\": [{\"key\": \"m\", \"value\": \"metres\",}]}", "a trailing comma" },
        { "{\"other\": 1}", "no items" },
        { "   ", "blank" },
    };

    [Theory]
    [MemberData(nameof(UnusableTexts))]
    public void Text_that_does_not_read_as_a_localisation_file_logs_an_error_and_adds_nothing(string text, string why)
    {
        using var scene = new LocalizationScene();
        scene.Write("Localization_en.json", text);
        var controller = scene.Wake(SystemLanguage.English);
        scene.StepUntilFileHandled();

        // The lookups play no part here, so no further frame is needed: the table and the log are
        // settled once the file is handled.
        Assert.True(controller.table.Count == 0, why);
        Assert.Contains(scene.World.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.False(scene.LoggedFragment("Data loaded"), why);
    }

    [Fact]
    public void An_item_without_a_text_stops_the_adding_like_a_repeated_key()
    {
        using var scene = new LocalizationScene();
        var controller = scene.Wake(SystemLanguage.English);
        // With no file written, this load ends with an empty table. Waiting for it first keeps it
        // from mixing with the two direct calls below.
        scene.StepUntilFileHandled();
        // The first call adds "m" and stops at "min", whose value is null, so "x" is left out. The
        // second call meets a null in place of an item, which counts as the same error. That makes
        // the two log entries expected below.
        controller.loadLocalizationJson("{\"items\": [{\"key\": \"m\", \"value\": \"metres\"}, {\"key\": \"min\", \"value\": null}, {\"key\": \"x\", \"value\": \"y\"}]}");
        controller.loadLocalizationJson("{\"items\": [null]}");

        Assert.Equal(new Dictionary<string, string> { ["m"] = "metres" }, controller.table);
        Assert.Equal(2, scene.World.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Text.Contains("no \"key\" or no \"value\"", StringComparison.Ordinal)));
        Assert.False(scene.LoggedFragment("Data loaded"));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_and_texts_of_every_script_reads_as_written()
    {
        using var scene = new LocalizationScene();
        // The scene's own Write leaves out the byte-order mark, so the file is written here with
        // an encoding that puts one in front. The reader has to drop the mark before the JSON
        // begins.
        File.WriteAllText(Path.Combine(scene.Folder, "Localization_en.json"), Items(("a", "Grüße"), ("b", "Привет"), ("c", "日本語")),
            new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var controller = scene.Wake(SystemLanguage.English);
        scene.StepUntilFileHandled();

        Assert.Equal(new Dictionary<string, string> { ["a"] = "Grüße", ["b"] = "Привет", ["c"] = "日本語" }, controller.table);
    }

    /// <summary>
    /// The second name goes down one folder and up two, so it ends at the same file as the first,
    /// and a check of how the name begins would miss it. The third is an absolute path, for which
    /// Path.Combine drops the folder put before it.
    /// </summary>
    [Theory]
    [InlineData("../outside.json")]
    [InlineData("sub/../../outside.json")]
    [InlineData("/etc/hostname")]
    [InlineData("")]
    public void A_file_name_that_leaves_the_streaming_assets_folder_is_not_read(string fileName)
    {
        using var scene = new LocalizationScene();
        // The file lies beside the scene's folder and holds a valid item. For the names that lead
        // to it, an empty table therefore means the read was refused, not that nothing was there.
        string outside = Path.Combine(Path.GetDirectoryName(scene.Folder)!, "outside.json");
        File.WriteAllText(outside, Items(("m", "leaked")));
        try
        {
            var controller = scene.Wake(SystemLanguage.German, Language(SystemLanguage.German, fileName));
            scene.StepUntilFileHandled();

            Assert.Empty(controller.table);
            Assert.True(scene.Logged(LogLevel.Error, "Cannot find file!"));
            Assert.True(scene.LoggedFragment("inside the streaming-assets folder"));
        }
        finally
        {
            // Disposing the scene deletes just its own folder, and this file lies outside it, so
            // it is removed here even when an assertion fails.
            File.Delete(outside);
        }
    }

    [Fact]
    public void Without_a_controller_a_lookup_keeps_its_default_and_says_why()
    {
        using var scene = new LocalizationScene();
        var controller = scene.Wake(SystemLanguage.English);
        // Destroying the controller must also clear the static reference, or the lookup below
        // would find a dead controller.
        SceneObject.DestroyImmediate(controller.SceneObject);
        Assert.Null(CVLocalizationController.localizationController);

        var meterUnit = new CVLocalizedString("m", "m");
        // A lookup with a controller resolves after one frame, so three leave room for a late
        // answer to show up.
        scene.World.Step(3);
        Assert.Equal("m", meterUnit.ToString());
        // Unlike a key that is missing from the table, a lookup without a controller is not marked
        // loaded, so code that waits for that mark would keep waiting.
        Assert.False(meterUnit.isLoaded);
        Assert.True(scene.LoggedFragment("No localisation controller"));
    }
}
