/*
 * Checks the rules Progress lays over the integer keys of a SettingsStore, such as which levels
 * and kitchens are open, what coins can buy and how settings read. Tests about the file format
 * give the store a temporary folder and compare the complete text after Flush; tests about a
 * single rule use a store without a folder and often put raw values in with SetInt, past the
 * checks in Progress. The last test scans the game's source text, to keep access to stored keys
 * inside Progress and Profiles.
 */
using LittleDiner.Engine.Storage;
using LittleDiner.Game.Core;
namespace LittleDiner.Game.Tests.Shell;

/// <summary>
/// What the stored progress means, and that the file stays as earlier versions wrote it: a child's
/// progress from an earlier version reads the same, and a session writes the keys and values it always wrote.
/// </summary>
public sealed class ProgressTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives each its own folder. Only
    /// the name is made here.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "littlediner-progress-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that use a store without a folder never create this one, and Directory.Delete
        // throws on a missing path.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private string FilePath => Path.Combine(_dir, SettingsStore.FileName);

    // A settings file as earlier versions wrote it (with two values only a damaged file holds).
    private const string EarlierFile = """
        {
          "1000": 1,
          "Chips2Lock": 1,
          "Grill4Lock-fish": 1,
          "Plate3Lock": 1,
          "burger_2": 1,
          "burger_20": 1,
          "burger_5": 2,
          "chips2_place-ads": 1,
          "coin": 1234,
          "consent": 2,
          "donut_3": 1,
          "mute": 1,
          "music_volume": 60,
          "pace": 1
        }
        """;

    [Fact]
    public void A_folder_written_by_an_earlier_version_reads_as_it_did_and_is_left_as_it_was()
    {
        Directory.CreateDirectory(_dir);
        // Line endings are fixed to \n so that the text comparison at the end does not depend on
        // how this source file was saved.
        var earlier = EarlierFile.ReplaceLineEndings("\n");
        File.WriteAllText(FilePath, earlier);
        var store = new SettingsStore(_dir);
        var p = new Progress(store);

        Assert.Equal(1234, p.Coins);
        // Level 1 has no key in the file and is open all the same; the later levels need their key
        // to be exactly 1.
        Assert.True(p.IsLevelOpen(Kitchens.Burger, 1));
        Assert.True(p.IsLevelOpen(Kitchens.Burger, 2));
        Assert.False(p.IsLevelOpen(Kitchens.Burger, 3));
        Assert.False(p.IsLevelOpen(Kitchens.Burger, 5)); // only 1 means open
        Assert.True(p.IsLevelOpen(Kitchens.Donut, 3));
        Assert.False(p.IsLevelOpen(Kitchens.Fish, 2));

        // A purchase is stored under the kitchen's price, so the key "1000" means pizza was
        // bought. Being freed is worked out separately, from burger_20.
        Assert.True(p.IsKitchenBought(Kitchens.Pizza));
        Assert.True(p.IsKitchenFreed(Kitchens.Pizza)); // burger 20 frees it as well
        Assert.False(p.IsKitchenOpen(Kitchens.Donut)); // pizza 20 is not open, and it was not bought
        Assert.False(p.IsKitchenOpen(Kitchens.Fish));
        Assert.True(p.IsKitchenOpen(Kitchens.Burger));

        // Owns counts places from 0 while the keys count from 1: place 2 of the burger plates is
        // "Plate3Lock", and place 3 of the fish grill is "Grill4Lock-fish". The plate key has no
        // "-fish" ending, so it gives the fish kitchen nothing.
        Assert.True(p.Owns(Kitchens.Burger, HolderKind.Plate, 2));
        Assert.True(p.Owns(Kitchens.Burger, HolderKind.Chips, 1));
        Assert.False(p.Owns(Kitchens.Fish, HolderKind.Plate, 2));
        Assert.True(p.Owns(Kitchens.Fish, HolderKind.Grill, 3));
        Assert.True(p.IsOfferUnlocked(StoredKeys.PizzaOffers.Chips2));
        Assert.False(p.IsOfferUnlocked(StoredKeys.PizzaOffers.Oven2));

        Assert.Equal(ConsentAnswer.Declined, p.Consent);
        Assert.Equal(Pace.Classic, p.Pace);
        Assert.Equal(60, p.MusicVolume);
        Assert.Equal(100, p.EffectsVolume); // never written: full
        Assert.True(p.Muted);

        // Nothing was set, so reading alone must leave the file's text unchanged, with no default
        // such as the full effects volume added.
        store.Flush();
        Assert.Equal(earlier, File.ReadAllText(FilePath));
    }

    [Fact]
    public void A_session_of_purchases_and_unlocks_writes_the_keys_and_values_earlier_versions_wrote()
    {
        var store = new SettingsStore(_dir);
        var p = new Progress(store);
        p.DeclineConsent();
        p.Pace = Pace.Classic;
        p.MusicVolume = 80;
        // Above the range on purpose: the file below holds 100.
        p.EffectsVolume = 120;
        p.Muted = true;
        p.OpenBurgerListLevel(3);
        p.Won(Kitchens.Burger, 1);
        // The coins run 40 + 1460 = 1500, less 100 for the plate and 1000 for the pizza kitchen,
        // which leaves the 400 in the file. The refused grill upgrade and the second pizza
        // purchase take nothing, and the grill leaves no key.
        p.Earn(40);
        p.Earn(1460);
        Assert.True(p.TryBuyUpgrade(StoredKeys.Upgrade(HolderKind.Plate, 3, Kitchens.Burger), 100));
        Assert.False(p.TryBuyUpgrade(StoredKeys.Upgrade(HolderKind.Grill, 3, Kitchens.Fish), 5000));
        Assert.True(p.TryBuyKitchen(Kitchens.Pizza));
        Assert.False(p.TryBuyKitchen(Kitchens.Pizza));
        p.GiveFreeOffers();
        p.UnlockOffer(StoredKeys.PizzaOffers.Oven2);
        // A topping is stored under its bare number. Switching one off writes 0 rather than
        // removing the key, so "1": 0 appears in the file.
        p.SetTopping(0, true);
        p.SetTopping(1, false);
        p.SetPizzaCustomerServed("Customer2", true);
        store.Flush();

        const string written = """
            {
              "0": 1,
              "1": 0,
              "1000": 1,
              "3": 1,
              "Customer2": 1,
              "Plate3Lock": 1,
              "burger_2": 1,
              "chips3_place-ads": 1,
              "coin": 400,
              "consent": 2,
              "drink1_place-ads": 1,
              "effects_volume": 100,
              "music_volume": 80,
              "mute": 1,
              "owen_pizza2-ads": 1,
              "owen_pizza3-ads": 1,
              "pace": 1,
              "plate3-ads": 1
            }
            """;
        // The complete text is compared, so key order (ordinal: digits, capitals, small letters),
        // indentation and the platform's line ending count as well as the values.
        Assert.Equal(written.ReplaceLineEndings(Environment.NewLine), File.ReadAllText(FilePath));

        // A reset forgets what the child earned and keeps the grown-ups' settings.
        p.EraseProgress();
        // Coins, levels, kitchens, upgrades, offers and toppings all go. The keys are sorted here
        // so the check does not rest on the order in which the store lists them.
        Assert.Equal(new[] { "consent", "effects_volume", "music_volume", "mute", "pace" }, store.Values.Keys.Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(100, 40, true, 60)]
    [InlineData(100, 100, true, 0)]
    [InlineData(100, 101, false, 100)]
    [InlineData(0, 0, true, 0)]
    [InlineData(100, -1, false, 100)]  // a price below zero buys nothing, it gives no coins
    [InlineData(-50, 10, false, 0)]    // a damaged count reads as no coins
    public void Spending_takes_the_price_only_when_the_coins_cover_it(int held, int price, bool spent, int left)
    {
        var store = new SettingsStore();
        // Set directly in the store, because Earn refuses negative amounts and could not produce
        // the damaged count of -50. That count reads as 0, which does not cover a price of 10, so
        // nothing is spent.
        store.SetInt(StoredKeys.Coin, held);
        var p = new Progress(store);
        Assert.Equal(spent, p.TrySpend(price));
        Assert.Equal(left, p.Coins);
    }

    [Fact]
    public void Earned_coins_are_banked_and_the_count_stops_at_its_largest_rather_than_turning_negative()
    {
        var store = new SettingsStore();
        var p = new Progress(store);
        p.Earn(70);
        p.Earn(0);
        Assert.Equal(70, p.Coins);
        // Ten below the largest int, so adding 50 in plain int arithmetic would wrap round to a
        // negative number. The count must stop at int.MaxValue instead.
        store.SetInt(StoredKeys.Coin, int.MaxValue - 10);
        p.Earn(50);
        Assert.Equal(int.MaxValue, p.Coins);
        // A negative amount is an error in the caller and throws before the count changes, whereas
        // Earn(0) is accepted and does nothing.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.Earn(-1));
        Assert.Equal(int.MaxValue, p.Coins);
    }

    /// <summary>
    /// Levels are given as comma-separated numbers, and level 1 is left out because it needs no
    /// key. For example, winning level 5 with only 2 open gives "2,6": levels 3, 4 and 5 stay
    /// locked.
    /// </summary>
    [Theory]
    [InlineData(1, "", "2")]
    [InlineData(2, "2,3", "2,3")]          // won again: nothing more
    [InlineData(5, "2", "2,6")]            // past locked levels: only the next
    [InlineData(19, "", "20")]
    [InlineData(20, "2", "2")]             // the last level has none after it
    [InlineData(0, "", "")]                // an unreadable level number opens nothing
    [InlineData(21, "", "")]
    public void A_win_opens_the_level_after_it_and_nothing_else(int won, string openBefore, string openAfter)
    {
        var store = new SettingsStore();
        var p = new Progress(store);
        foreach (var n in Levels(openBefore)) p.OpenLevel(Kitchens.Fish, n);
        p.Won(Kitchens.Fish, won);
        // Range(2, 19) is levels 2 to 20, so each level that can be locked is checked, not just
        // the expected one.
        Assert.Equal(Levels(openAfter), Enumerable.Range(2, 19).Where(n => p.IsLevelOpen(Kitchens.Fish, n)));
        // Also rules out extra keys: winning level 19 writes Fish_20 and no separate record for
        // another kitchen.
        Assert.All(store.Values.Keys, k => Assert.StartsWith("Fish_", k, StringComparison.Ordinal));
    }

    /// <summary>
    /// The empty list needs its own case, because splitting an empty string gives one empty item,
    /// on which int.Parse throws.
    /// </summary>
    private static int[] Levels(string list) => list.Length == 0 ? Array.Empty<int>() : list.Split(',').Select(int.Parse).ToArray();

    [Fact]
    public void The_last_level_frees_the_next_kitchen_and_a_freed_kitchen_is_not_sold()
    {
        var store = new SettingsStore();
        var p = new Progress(store);
        p.Earn(5000);
        Assert.False(p.IsKitchenOpen(Kitchens.Pizza));
        // Winning 19 opens level 20, and it is that open level which frees the next kitchen; level
        // 20 itself need not be won.
        p.Won(Kitchens.Burger, 19);
        Assert.True(p.IsKitchenOpen(Kitchens.Pizza));
        // The 5000 coins would cover the price, so the refusal comes from the kitchen being free
        // already.
        Assert.False(p.TryBuyKitchen(Kitchens.Pizza));
        Assert.Equal(5000, p.Coins);

        Assert.False(p.IsKitchenOpen(Kitchens.Donut));
        p.Won(Kitchens.Pizza, 19);
        Assert.True(p.IsKitchenOpen(Kitchens.Donut));
        Assert.False(p.IsKitchenOpen(Kitchens.Fish)); // bought only
        Assert.True(p.TryBuyKitchen(Kitchens.Fish));
        // Fish costs 3000, and the refused pizza purchase took nothing: 5000 - 3000 = 2000.
        Assert.Equal(2000, p.Coins);
    }

    [Theory]
    [InlineData(null, 100)]
    [InlineData(0, 0)]
    [InlineData(40, 40)]
    [InlineData(-20, 0)]
    [InlineData(250, 100)]
    public void A_volume_never_written_is_full_and_a_damaged_one_is_brought_into_range(int? stored, int read)
    {
        var store = new SettingsStore();
        // A null case leaves the key out altogether. Missing has to differ from a stored 0: the
        // first reads as 100, the second as silence.
        if (stored is { } v) store.SetInt(StoredKeys.EffectsVolume, v);
        Assert.Equal(read, new Progress(store).EffectsVolume);
    }

    /// <summary>
    /// Values other than 1 and 2 count as no answer, just like a missing key, so a damaged 3 is not
    /// taken for consent.
    /// </summary>
    [Theory]
    [InlineData(null, ConsentAnswer.None)]
    [InlineData(1, ConsentAnswer.Given)]
    [InlineData(2, ConsentAnswer.Declined)]
    [InlineData(3, ConsentAnswer.None)]
    public void The_consent_reads_1_as_given_and_2_as_declined(int? stored, ConsentAnswer answer)
    {
        var store = new SettingsStore();
        if (stored is { } v) store.SetInt(StoredKeys.Consent, v);
        Assert.Equal(answer, new Progress(store).Consent);
    }

    /// <summary>
    /// The game reads and writes its stored values only through <see cref="Progress"/>, so what a
    /// value means is decided in one place.
    /// </summary>
    [Fact]
    public void Only_the_progress_reads_or_writes_the_store_in_the_game()
    {
        // The source folder is found next to the assets folder, so this test needs the source tree
        // and not only the built program.
        var game = Path.Combine(Path.GetDirectoryName(Engine.Core.Assets.Root)!, "src", "Game");
        // Matches plain text line by line, whatever object the call is made on, so a mention in a
        // comment counts too. Game code that needs a stored value gets a method on Progress.
        var raw = new System.Text.RegularExpressions.Regex(@"\.(GetInt|SetInt|HasKey|DeleteKey)\(|Store\.Values\b");
        var owner = Path.Combine(game, "core", "Progress.cs");
        // The children's profiles own their own keys and which child's file a key goes to.
        var profiles = Path.Combine(game, "core", "Profiles.cs");
        var found = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => f != owner && f != profiles && !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (f, i, line)))
            .Where(x => raw.IsMatch(x.line))
            .Select(x => $"{Path.GetRelativePath(game, x.f)}:{x.i + 1}: {x.line.Trim()}")
            .ToList();
        Assert.True(found.Count == 0, "stored keys read or written outside Progress and Profiles (ask Progress, adding what it is missing):\n" + string.Join("\n", found));
        // Makes sure the two exempted paths still name real files, so a move or rename means
        // updating them here.
        Assert.True(File.Exists(owner) && File.Exists(profiles));
    }
}
