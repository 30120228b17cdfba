/*
 * Runs the game's JSON settings files through the generic parser, both as shipped and with one
 * thing broken. A file's path relative to the data folder picks its reader: Readers holds the
 * single files, and ReaderOf adds the roads by their folder. Shipped fetches the text, and the
 * rows of BadFiles carry a function, made by Edit or Text, that spoils that text in memory before
 * the reader sees it. The refusal must come back as a DataFileException, whose field and message
 * are then compared with the row. The tests write nothing to disk and share only the Readers
 * table, which they do not change.
 */
using Glintwhistle.Game.City;
using Glintwhistle.Game.Core;
using Glintwhistle.Game.Language;
using Glintwhistle.Game.Meta;
using Glintwhistle.Game.Monetisation;
using Glintwhistle.Game.Movement;
using Glintwhistle.Game.Online;
using Glintwhistle.Game.Planet;
using Glintwhistle.Game.Scenes;
using Glintwhistle.Game.Ui;
using System.Text.Json.Nodes;

namespace Glintwhistle.Game.Tests;

/// <summary>
/// Every designer file goes through the one pipeline: each shipped file loads, and each kind of
/// damage to a shipped file is refused naming the file, the field and the reason.
/// </summary>
public sealed class DataFileTests
{
    /// <summary>
    /// These names serve both as keys of Readers and as paths below the data folder, so they have
    /// to match the relative path with forward slashes. Taking them from the game's own classes
    /// makes a renamed file follow here by itself.
    /// </summary>
    const string Cars = CarCatalogue.FileName, Cities = CitiesDatabase.FileName, Economy = EconomyCatalogue.DefaultFileName;
    const string Suffixes = CurrencyAmmounts.DefaultFileName, Tutorial = TutorialSteps.FileName;
    const string Ads = AdsData.FileName;
    const string Languages = MultilanguageSettings.FileName, Share = ShareSettings.FileName;
    const string Achievements = AchievementsDatabase.FileName, Daily = DailyRewardSettings.FileName, Store = StoreDatabase.FileName;
    /// <summary>
    /// One road file stands for the whole road folder in the damage rows. It is written out with
    /// its folder because ReaderOf recognises roads by that prefix; without it the lookup would go
    /// to Readers, which has no entry for it, and throw KeyNotFoundException.
    /// </summary>
    const string Layout = CityLayoutLoader.LayoutFile, Dressing = CityLayoutLoader.DressingFile, Road = "roads/service_road.json";
    const string SignIn = SignInSettings.FileName;

    /// <summary>How each file of the data folder is read by the game.</summary>
    static readonly Dictionary<string, Func<string, string, IDataFile>> Readers = new()
    {
        [Cars] = DataFile.Parse<CarCatalogue>,
        [Cities] = DataFile.Parse<CitiesCatalogueFile>,
        [Economy] = DataFile.Parse<EconomyCatalogue>,
        [Suffixes] = DataFile.Parse<CurrencyAmmounts>,
        [Tutorial] = DataFile.Parse<TutorialSteps>,
        [Layout] = DataFile.Parse<CityLayout>,
        [Dressing] = DataFile.Parse<CityDressingFile>,
        [PlanetMapLayout.FileName] = DataFile.Parse<PlanetMapLayout>,
        [Ads] = DataFile.Parse<AdsData>,
        [Languages] = DataFile.Parse<MultilanguageSettings>,
        [Share] = DataFile.Parse<ShareSettings>,
        [SignIn] = DataFile.Parse<SignInSettings>,
        [Achievements] = DataFile.Parse<AchievementsDatabase>,
        [Daily] = DataFile.Parse<DailyRewardSettings>,
        [Store] = DataFile.Parse<StoreDatabase>,
        [HintsFile.FileName] = DataFile.Parse<HintsFile>,
        [ShopSettings.FileName] = DataFile.Parse<ShopSettings>,
    };

    /// <summary>
    /// Road files share one type, so a new road needs no entry in Readers. The slash belongs to the
    /// prefix: it keeps out a file at the top level whose name merely begins like the folder's. For
    /// any other name without an entry the dictionary throws, which is why the loading test checks
    /// for a known name first.
    /// </summary>
    static Func<string, string, IDataFile> ReaderOf(string file) => file.StartsWith(RoadPathData.Folder + "/") ? DataFile.Parse<RoadPathData> : Readers[file];

    /// <summary>
    /// Reads the disk anew on each call, so the damage done for one row cannot reach the next.
    /// </summary>
    static string Shipped(string file) => File.ReadAllText(DataFolder.File(file));

    /// <summary>The shipped file changed by <paramref name="change"/>.</summary>
    static Func<string, string> Edit(Action<JsonNode> change) => text =>
    {
        // This runs when the returned function is called, not when the row is built, so listing
        // the damage rows reads no file. Parsing uses the default options, under which a shipped
        // file with comments or trailing commas would already throw here.
        var doc = JsonNode.Parse(text)!;
        // The change works in place on a tree private to this call. A JSON node can have only one
        // parent, so a row that copies a value within the file has to DeepClone it first; adding
        // cars[0] to the list directly would throw InvalidOperationException.
        change(doc);
        return doc.ToJsonString();
    };

    /// <summary>The shipped file replaced by <paramref name="text"/>.</summary>
    static Func<string, string> Text(string text) => _ => text;

    /// <summary>
    /// Builds a list of points as nested arrays: Anchors([0, 0, 0], [0, 0]) gives [[0,0,0],[0,0]].
    /// The length of a point is deliberately left unchecked, since some rows need a point of two
    /// numbers. New nodes are made on each call, so the result has no parent yet and can be
    /// assigned straight into a document.
    /// </summary>
    static JsonArray Anchors(params float[][] points) => new(points.Select(p => (JsonNode)new JsonArray(p.Select(v => (JsonNode)v).ToArray())).ToArray());

    [Fact]
    public void Every_file_of_the_data_folder_loads_through_the_pipeline()
    {
        // The paths are brought into the form of the Readers keys: relative to the root and with
        // forward slashes, so that roads\service_road.json on Windows becomes
        // roads/service_road.json. They are sorted here because the comparison at the end goes by
        // position.
        var files = Directory.EnumerateFiles(DataFolder.Root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(DataFolder.Root, f).Replace('\\', '/'))
            .Order().ToList();
        // The damage rows for roads rest on this file. Finding it also shows that the search went
        // down into subfolders, which an empty or shallow listing would otherwise hide, as the
        // loop would then simply have less to check.
        Assert.Contains(Road, files);
        foreach (var file in files)
        {
            // Tested before ReaderOf is called, so that a new file without a reader fails with the
            // sentence below, which names it, and not with a bare KeyNotFoundException.
            bool known = file.StartsWith(RoadPathData.Folder + "/") || Readers.ContainsKey(file);
            Assert.True(known, $"{file} is in the data folder but nothing here says which type reads it");
            // A shipped file that breaks a rule fails here through the DataFileException its
            // reader throws, whose message already names the field at fault.
            Assert.NotNull(ReaderOf(file)(Shipped(file), file));
        }
        // The loop above proves that each file has a reader; this proves the reverse, that each
        // entry of Readers has a file on disk. An entry left behind after its file was deleted
        // fails here. Both sides are sorted, since a dictionary promises no order, and roads are
        // left out because they have no entries of their own.
        Assert.Equal(Readers.Keys.Order(), files.Where(f => !f.StartsWith(RoadPathData.Folder + "/")));
    }

    /// <summary>
    /// MemberData finds this by name, so it stays public and static. The field must match exactly,
    /// with indexes from 0, while the last column is only a fragment of the message. Edits lean on
    /// the shipped content: RemoveAt(9) leaves nine cars because ten are shipped. Adding a copy of
    /// cars[0] also repeats a name, yet the count is what gets reported. For broken JSON the field
    /// is where reading stopped: after two whole anchors the text ends, so it is anchors[2]. A text
    /// that ends at its first brace has no field yet and gives "(file)".
    /// </summary>
    public static TheoryData<string, string, Func<string, string>, string, string> BadFiles() => new()
    {
        // file, the damage, how, the field the message names, what it says
        { Cars, "no car list", Edit(d => d.AsObject().Remove("cars")), "cars", "is missing" },
        { Cars, "nine cars", Edit(d => d["cars"]!.AsArray().RemoveAt(9)), "cars", "has 9 cars" },
        { Cars, "eleven cars", Edit(d => d["cars"]!.AsArray().Add(d["cars"]![0]!.DeepClone())), "cars", "has 11 cars" },
        { Cars, "a car that is a text", Edit(d => d["cars"]![6] = "Pipsqueak"), "cars[6]", "must be an object" },
        { Cars, "missing colour", Edit(d => d["cars"]![3]!.AsObject().Remove("priceFrameColor")), "cars[3].priceFrameColor", "is missing" },
        { Cars, "short colour", Edit(d => d["cars"]![4]!["mainColor"] = "#12345"), "cars[4].mainColor", "\"#12345\" is not a colour" },
        { Cars, "named colour", Edit(d => d["cars"]![0]!["accentColor"] = "red"), "cars[0].accentColor", "\"red\" is not a colour" },
        { Cars, "colour without hash", Edit(d => d["cars"]![0]!["accentColor"] = "FFAA00"), "cars[0].accentColor", "\"FFAA00\" is not a colour" },
        { Cars, "colour as a number", Edit(d => d["cars"]![9]!["upgradeButtonColor"] = 16777215), "cars[9].upgradeButtonColor", "16777215 is not a colour" },
        { Cars, "misspelt field", Edit(d => d["cars"]![2]!["navigationArrowColor"] = "#FFFFFF"), "cars[2].navigationArrowColor", "not a field" },
        { Cars, "missing name", Edit(d => d["cars"]![5]!.AsObject().Remove("carName")), "cars[5].carName", "is missing" },
        { Cars, "blank name", Edit(d => d["cars"]![5]!["carName"] = "  "), "cars[5].carName", "blank" },
        { Cars, "null name", Edit(d => d["cars"]![5]!["carName"] = null), "cars[5].carName", "must not be null" },
        { Cars, "same name twice", Edit(d => d["cars"]![7]!["carName"] = d["cars"]![1]!["carName"]!.DeepClone()), "cars[7].carName", "already the name of cars[1]" },
        { Cars, "not JSON", Text("{ \"cars\": ["), "cars[0]", "is not valid JSON" },

        { Cities, "not JSON", Text("{"), "(file)", "is not valid JSON" },

        { Languages, "a language the game does not know", Edit(d => d["activeLanguages"]![2] = "Klingon"), "activeLanguages[2]", "\"Klingon\" is not a language of the game" },
        { Languages, "a number for a language", Edit(d => d["activeLanguages"]![0] = "10"), "activeLanguages[0]", "is not a language of the game" },
        { Languages, "a fallback that is not offered", Edit(d => d["defaultLanguage"] = "Greek"), "defaultLanguage", "must be one of the active languages" },
        { Languages, "a font outside the data folder", Edit(d => d["fonts"]![1]!["file"] = "../../etc/fonts/x.ttf"), "fonts[1].file", "inside the data folder" },
        { Languages, "a font file that is not there", Edit(d => d["fonts"]![0]!["file"] = "fonts/Missing.ttf"), "fonts[0].file", "does not exist" },
        { Share, "sharing without a message", Edit(d => d["shareMessageAndroid"] = ""), "shareMessageAndroid", "must name the word" },
        { Cities, "no event cities", Edit(d => d.AsObject().Remove("eventCities")), "eventCities", "is missing" },
        { Cities, "no cities", Edit(d => { d["cities"] = new JsonArray(); d["eventCities"] = new JsonArray(); }), "cities", "needs at least one city" },
        { Cities, "a city with only a name", Edit(d => d["cities"]![1] = new JsonObject { ["name"] = "B", ["nameKey"] = "city_berlin" }), "cities[1].sceneName", "is missing" },
        { Cities, "a name no word table has", Edit(d => d["eventCities"]![1]!["nameKey"] = "city_atlantis"), "eventCities[1].nameKey", "\"city_atlantis\" is not a word of" },
        { Cities, "a count in words", Edit(d => d["eventCities"]![0]!["pedestalsAmount"] = "ten"), "eventCities[0].pedestalsAmount", "must be a whole number" },
        { Cities, "more pedestals than a city has", Edit(d => d["eventCities"]![0]!["pedestalsAmount"] = 11), "eventCities[0].pedestalsAmount", "is 11; it must be a whole number from 1 to 10" },
        { Cities, "no repair point", Edit(d => d["cities"]![2]!["repairsAmount"] = 0), "cities[2].repairsAmount", "from 1 to 10" },
        { Cities, "a scene twice", Edit(d => d["eventCities"]![0]!["sceneName"] = d["cities"]![0]!["sceneName"]!.DeepClone()), "eventCities[0].sceneName", "is used by another city" },
        { Cities, "a bad stripe", Edit(d => d["cities"]![1]!["flag"]!["stripes"]![0] = "#12"), "cities[1].flag.stripes[0]", "\"#12\" is not a colour" },
        { Cities, "a flag shape of no known kind", Edit(d => d["cities"]![3]!["flag"]!["shapes"]![0]!["kind"] = "moon"), "cities[3].flag.shapes[0].kind", "one of rect, disc" },
        { Cities, "a flag shape off the flag", Edit(d => d["cities"]![3]!["flag"]!["shapes"]![0]!["at"] = new JsonArray(1.2, 0.5)), "cities[3].flag.shapes[0].at", "inside the flag" },
        { Cities, "a star field without its count", Edit(d => d["cities"]![0]!["flag"]!["shapes"]![1]!.AsObject().Remove("count")), "cities[0].flag.shapes[1].count", "[columns, rows]" },
        { Cities, "no sky", Edit(d => d["cities"]![1]!["background"]!["sky"] = new JsonArray()), "cities[1].background.sky", "at least one colour" },
        { Cities, "too few pedestals to unlock the next city", Edit(d => d["cities"]![0]!["pedestalsAmount"] = 7), "cities[0].pedestalsAmount", "is 7; a city that unlocks the next needs at least 8" },

        { Economy, "prices that never grow", Edit(d => d["pedestals"]![3]!["costMultiplier"] = 1.0), "pedestals[3].costMultiplier", "must be above 1" },
        { Economy, "prices that shrink", Edit(d => d["pedestals"]![3]!["costMultiplier"] = 0.5), "pedestals[3].costMultiplier", "must be above 1" },
        { Economy, "prices that grow too slowly to count", Edit(d => d["repairPoints"]![0]!["costMultiplier"] = 1.0001), "repairPoints[0].costMultiplier", "at least 1.001" },
        { Economy, "no levels per duration step", Edit(d => d["pedestals"]![9]!["timerDivision"] = 0), "pedestals[9].timerDivision", "above 0" },
        { Economy, "no level", Edit(d => d["repairPoints"]![4]!["maxLevel"] = 0), "repairPoints[4].maxLevel", "1 or more" },
        { Economy, "a last level no money buys", Edit(d => d["pedestals"]![0]!["maxLevel"] = 5000), "pedestals[0].maxLevel", "infinitely much" },
        { Economy, "a comma in an amount", Edit(d => d["pedestals"]![2]!["baseCost"] = "1,5K"), "pedestals[2].baseCost", "is not an amount" },
        { Economy, "an amount in words", Edit(d => d["pedestals"]![2]!["baseIncome"] = "ten"), "pedestals[2].baseIncome", "is not an amount" },
        { Economy, "an unknown suffix", Edit(d => d["pedestals"]![5]!["managerCost"] = "3QQ"), "pedestals[5].managerCost", "not in the money suffix table" },
        { Economy, "a negative price", Edit(d => d["repairPoints"]![1]!["moneyToBuyStr"] = "-20"), "repairPoints[1].moneyToBuyStr", "0 or more" },
        { Economy, "an empty price", Edit(d => d["repairPoints"]![1]!["moneyToBuyStr"] = ""), "repairPoints[1].moneyToBuyStr", "is empty" },
        { Economy, "a sale that takes no time", Edit(d => d["pedestals"]![1]!["saleDuration"] = 0), "pedestals[1].saleDuration", "above 0 seconds" },
        { Economy, "no time factor", Edit(d => d["pedestals"]![1]!["timeMultiplier"] = 0), "pedestals[1].timeMultiplier", "above 0" },
        { Economy, "gold in words", Edit(d => d["pedestals"]![4]!["goldToBuy"] = "lots"), "pedestals[4].goldToBuy", "must be a whole number" },
        { Economy, "a preset without its portrait", Edit(d => d["pedestals"]![4]!.AsObject().Remove("managerPortrait")), "pedestals[4].managerPortrait", "is missing" },
        { Economy, "nine repair presets", Edit(d => d["repairPoints"]!.AsArray().RemoveAt(9)), "repairPoints", "has 9 presets" },
        { Economy, "a city that pays nothing", Edit(d => d["cities"]![1]!["incomeScale"] = 0), "cities[1].incomeScale", "must be a number above 0" },
        { Economy, "a growth given as text", Edit(d => d["laterCityPriceGrowth"] = "NaN"), "laterCityPriceGrowth", "must be a number" },
        { Economy, "not JSON", Text("{ \"pedestals\": ["), "pedestals[0]", "is not valid JSON" },

        { Suffixes, "a suffix used twice", Edit(d => d["amounts"]![5] = "K"), "amounts[5]", "already used by amounts[1]" },
        { Suffixes, "a digit in a suffix", Edit(d => d["amounts"]![7] = "A1"), "amounts[7]", "must not contain digits" },
        { Suffixes, "a long suffix", Edit(d => d["amounts"]![7] = "ABC"), "amounts[7]", "one or two characters" },
        { Suffixes, "an empty suffix", Edit(d => d["amounts"]![7] = ""), "amounts[7]", "one or two characters" },
        { Suffixes, "a space in a suffix", Edit(d => d["amounts"]![7] = "A "), "amounts[7]", "must not contain digits, spaces" },
        { Suffixes, "a short table", Edit(d => { var a = d["amounts"]!.AsArray(); while (a.Count > 80) a.RemoveAt(80); }), "amounts", "has 80 entries" },

        { Ads, "a module nobody registered", Edit(d => d["rewardedVideoModule"] = "BigNetwork"), "rewardedVideoModule", "\"BigNetwork\"; the modules are \"Disable\", \"SponsorBreak\"" },
        { Ads, "a banner at the side", Edit(d => d["bannerPosition"] = "Left"), "bannerPosition", "\"Bottom\" or the \"Top\"" },
        { Ads, "a break of no length", Edit(d => d["sponsorBreak"]!["rewardedSeconds"] = 0), "sponsorBreak.rewardedSeconds", "more than 0 seconds" },
        { Ads, "closable after it ended", Edit(d => d["sponsorBreak"]!["interstitialClosableAfter"] = 6), "sponsorBreak.interstitialClosableAfter", "between 0 and interstitialSeconds" },
        { Ads, "no break timings", Edit(d => d.AsObject().Remove("sponsorBreak")), "sponsorBreak", "is missing" },
        { Tutorial, "no manager step", Edit(d => d.AsObject().Remove("manager")), "manager", "is missing" },
        { Tutorial, "two steps with one number", Edit(d => d["upgrade"]!["step"] = 0), "upgrade.step", "already the number of carpet" },
        { Tutorial, "a negative step", Edit(d => d["entrance"]!["step"] = -1), "entrance.step", "from 0 to 63" },
        { Tutorial, "a step without its line", Edit(d => d["entrance"]!["textKey"] = " "), "entrance.textKey", "is empty" },
        { Tutorial, "a line no word table has", Edit(d => d["upgrade"]!["textKey"] = "tutorial_upgrad"), "upgrade.textKey", "\"tutorial_upgrad\" is not a word of language/text/English.txt" },
        { Tutorial, "a line written out instead of its key", Edit(d => d["carpet"]!.AsObject().Add("text", "Tap here")), "carpet.text", "not a field" },
        { Tutorial, "a spotlight of no size", Edit(d => d["carpet"]!["radius"] = 0), "carpet.radius", "between 0 and 1" },
        { Tutorial, "a fixed step without its spot", Edit(d => d["promotion"]!.AsObject().Remove("spot")), "promotion.spot", "must be a world point" },
        { Tutorial, "a spot of two numbers", Edit(d => d["manager"]!["spot"] = new JsonArray(3, 1)), "manager.spot", "must be a world point" },
        { Tutorial, "a spot the step never uses", Edit(d => d["carpet"]!["spot"] = new JsonArray(0, 0, 0)), "carpet.spot", "is not used" },
        { Tutorial, "a negative reward", Edit(d => d["carpetReward"] = -3), "carpetReward", "0 or more" },
        { Tutorial, "a misspelt amount", Edit(d => d["managerMony"] = 1000), "managerMony", "not a field" },
        { Achievements, "eighteen achievements", Edit(d => d["achievements"]!.AsArray().RemoveAt(18)), "achievements", "has 18 entries" },
        { Achievements, "two swapped", Edit(d => d["achievements"]![2]!["name"] = "EARN_1K_COINS"), "achievements[2].name", "entry 2 is EARN_1B_COINS" },
        { Achievements, "a target of nothing", Edit(d => d["achievements"]![5]!["requiredState"] = 0), "achievements[5].requiredState", "above 0" },
        { Achievements, "a title no word table has", Edit(d => d["achievements"]![3]!["titleKey"] = "Car Tycoon"), "achievements[3].titleKey", "\"Car Tycoon\" is not a word of" },
        { Achievements, "no description", Edit(d => d["achievements"]![4]!.AsObject().Remove("descriptionKey")), "achievements[4].descriptionKey", "is missing" },
        { Achievements, "a negative reward", Edit(d => d["achievements"]![7]!["reward"] = -1), "achievements[7].reward", "0 gold or more" },
        { Store, "two skins with one id", Edit(d => d["characterSkins"]![1]!["id"] = 1), "characterSkins[1].id", "already another skin's id" },
        { Store, "a third page", Edit(d => d["environmentSkins"]![0]!["page"] = 2), "environmentSkins[0].page", "pages are 0 and 1" },
        { Store, "a skin without a colour", Edit(d => d["characterSkins"]![0]!.AsObject().Remove("color")), "characterSkins[0].color", "is missing" },
        { HintsFile.FileName, "a hint out of its place", Edit(d => d["hints"]![2]!["id"] = 5), "hints[2].id", "its place in the list, 2" },
        { HintsFile.FileName, "an area that is not one", Edit(d => d["hints"]![1]!["type"] = "GARAGE"), "hints[1].type", "SAILS, REPAIR or BOTH" },
        { ShopSettings.FileName, "a pack the store does not sell", Edit(d => d["goldPacks"]![0]!["amount"] = 75), "goldPacks[0].amount", "packs of 50, 300" },
        { ShopSettings.FileName, "a free offer", Edit(d => d["moneyOffers"]![1]!["cost"] = 0), "moneyOffers[1].cost", "more than 0" },
        { ShopSettings.FileName, "half an ad token", Edit(d => d["adTokenOffers"]![0]!["cost"] = 1.5), "adTokenOffers[0].cost", "whole numbers" },
        { Daily, "no cooldown", Edit(d => d["rewardCooldown"] = 0), "rewardCooldown", "at least one second" },
        { Daily, "no rewards", Edit(d => d["rewardCases"] = new JsonArray()), "rewardCases", "is empty" },
        { Tutorial, "an overview of two numbers", Edit(d => d["overview"] = new JsonArray(30, 14)), "overview", "must be a world point" },

        { Layout, "one pedestal", Edit(d => d["pedestals"] = Anchors([10, 0, -8])), "pedestals", "a city has exactly 10" },
        { Layout, "a pedestal out of the row", Edit(d => d["pedestals"]![3] = new JsonArray(40, 0, -30)), "pedestals[3]", "one row" },
        { Layout, "a repair point out of its close-up", Edit(d => d["repairPoints"]![0] = new JsonArray(10, 0, 30)), "repairPoints[0]", "close-up" },
        { Layout, "a shorter carpet", Edit(d => d["carpetLength"] = 12), "carpetLength", "timed for 14" },
        { Layout, "a shorter road", Edit(d => d["roadLength"] = 10), "roadLength", "measured over 11" },
        { Layout, "the promotion sign away from its tutorial spot", Edit(d => d["promotionSign"] = new JsonArray(2, 0.85, -10)), "promotionSign", "tutorial.json" },
        { Layout, "the manager desk away from its tutorial spot", Edit(d => d["managerDesk"] = new JsonArray(8, 0, -3)), "managerDesk", "tutorial.json" },
        { Layout, "a pavement through the queues", Edit(d => d["path"] = Anchors([-8, 0, -18], [112, 0, -18])), "path", "in front of the carpets" },
        { Layout, "a service road without run-up", Edit(d => d["carRepairPath"] = Anchors([0, 0, 23.75f], [240, 0, 23.75f])), "carRepairPath", "run-up" },
        { Layout, "an entrance of two numbers", Edit(d => d["entrance"] = new JsonArray(1, 2)), "entrance", "[x, y, z]" },
        { Layout, "a camera without bounds", Edit(d => d["camera"]!.AsObject().Remove("shopMinX")), "camera.shopMinX", "is missing" },
        { Layout, "a field the plan does not have", Edit(d => d["mystery"] = 1), "mystery", "not a field" },

        { SignIn, "an issuer over plain HTTP", Edit(d => d["issuer"] = "http://accounts.example.com"), "issuer", "is not HTTPS" },
        { SignIn, "an issuer that is no address", Edit(d => d["issuer"] = "accounts"), "issuer", "not an absolute address" },
        { SignIn, "a port out of range", Edit(d => d["redirectPort"] = 70000), "redirectPort", "is not a port" },
        { SignIn, "a client id with a space", Edit(d => d["clientId"] = "my client"), "clientId", "spaces" },
        { SignIn, "no provider id", Edit(d => d["providerId"] = " "), "providerId", "is empty" },

        { Dressing, "a colour in words", Edit(d => d["cities"]!["Paris"]!["floor"] = "blue"), "cities.Paris.floor", "\"blue\" is not a colour" },
        { Dressing, "a city without wall colour", Edit(d => d["cities"]!["Berlin"]!.AsObject().Remove("walls")), "cities.Berlin.walls", "is missing" },

        { Road, "a road without a name", Edit(d => d["name"] = ""), "name", "must name the road" },
        { Road, "no spacing", Edit(d => d["spacing"] = 0), "spacing", "at least 1" },
        { Road, "a negative width", Edit(d => d["width"] = -1), "width", "positive" },
        { Road, "a surface of lava", Edit(d => d["surface"] = "lava"), "surface", "\"road\" or \"pavement\"" },
        { Road, "one anchor", Edit(d => d["anchors"] = Anchors([0, 0, 0])), "anchors", "at least two points" },
        { Road, "an anchor of two numbers", Edit(d => d["anchors"] = Anchors([0, 0, 0], [0, 0])), "anchors[1]", "three finite numbers" },
        { Road, "an anchor twice", Edit(d => d["anchors"] = Anchors([0, 0, 0], [0, 0, 0])), "anchors[1]", "repeats" },
        { Road, "no anchors", Edit(d => d.AsObject().Remove("anchors")), "anchors", "is missing" },
        { Road, "a misspelt width", Edit(d => d["widht"] = 5), "widht", "not a field" },
        { Road, "not JSON", Text("""{"name":"a","anchors":[[0,0,0],[5,0,0]"""), "anchors[2]", "is not valid JSON" },
    };

    /// <summary>
    /// xUnit cannot serialise a Func, so a runner may list the rows under one test. The damage
    /// text, which plays no part in the check itself, is put into the failure messages to tell
    /// which row went wrong.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_file_is_refused_naming_the_file_the_field_and_the_reason(string file, string damage, Func<string, string> how, string field, string reason)
    {
        // Kept outside Assert.Throws, so an edit that no longer fits the shipped file, say because
        // an index is gone, fails with its own exception. An edit that changes nothing, such as
        // removing a field that is already absent, shows up on the next line instead, as the
        // reader then has nothing to refuse.
        var text = how(Shipped(file));
        // Assert.Throws accepts this exact type only. A JsonException or a NullReferenceException
        // that escapes the reader therefore fails the row, even though the file was in a sense
        // refused.
        var e = Assert.Throws<DataFileException>(() => ReaderOf(file)(text, DataFolder.File(file)));
        // The whole path to the value has to agree, so "cars[3]" would not do for
        // "cars[3].priceFrameColor". Assert.True is used in place of Assert.Equal because it can
        // carry the damage and the full message.
        Assert.True(field == e.Field, $"{damage}: the message names '{e.Field}', not '{field}': {e.Message}");
        // Pins the layout "file: field: reason". The reader gets the full path but the message
        // shows only its last part, so a damaged road begins with "service_road.json: anchors[1]:
        // " and not with its folder.
        Assert.StartsWith($"{Path.GetFileName(file)}: {field}: ", e.Message);
        // Upper and lower case count. The search covers the whole message, so a fragment for a new
        // row needs words that the file name and the field do not already supply.
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{damage}: '{e.Message}' does not say '{reason}'");
    }

    [Fact]
    public void Files_may_leave_out_only_the_fields_marked_optional()
    {
        // The smallest road that passes: a name and two different points. Both are required, as
        // the damage rows show by removing the anchors and blanking the name.
        var road = DataFile.Parse<RoadPathData>("""{"name":"a","anchors":[[0,0,0],[5,0,0]]}""", "a.json");
        // The values a road gets when its file is silent. They keep to the rules the damage rows
        // test: a spacing of at least 1, a positive width and a surface that is "road" or
        // "pavement". Comparing tuples checks all four in one go.
        Assert.Equal((false, 1, 5f, "road"), (road.closed, road.spacing, road.width, road.surface));
        // Edit returns a function, which is called at once on the shipped text here instead of
        // being stored in a row.
        var tutorial = Edit(d => d.AsObject().Remove("_about"))(Shipped(Tutorial));
        // A left-out note reads as empty text, not as null, so code that shows or measures it
        // needs no null check.
        Assert.Equal("", DataFile.Parse<TutorialSteps>(tutorial, Tutorial)._about);
    }

    [Fact]
    public void A_file_that_is_not_there_or_is_empty_is_refused_by_name()
    {
        // The fresh Guid makes sure that no such file exists, also when several test runs share
        // the temp folder.
        var missing = Path.Combine(Path.GetTempPath(), $"no-cars-{Guid.NewGuid():N}.json");
        // Load opens the file itself, where Parse is handed the text. The failure to read must
        // arrive as the same exception type as bad content, so that a caller has a single type to
        // catch.
        var e = Assert.Throws<DataFileException>(() => DataFile.Load<CarCatalogue>(missing));
        // The exception keeps the full path as it was given, while its message shortens a path to
        // the file name.
        Assert.Equal(missing, e.FilePath);
        // "(file)" takes the place of a field when the trouble lies with the file as a whole.
        Assert.Equal("(file)", e.Field);
        Assert.Contains("cannot be read", e.Message);

        // The text null is valid JSON and raises no syntax error, but it holds no object to fill.
        // The reader has to refuse it by itself, or the caller would be handed a null catalogue.
        e = Assert.Throws<DataFileException>(() => DataFile.Parse<CarCatalogue>("null", Cars));
        // The one place where a message is compared in full, so any change to its separators or to
        // this wording shows up here.
        Assert.Equal("cars.json: (file): is empty", e.Message);
    }
}
