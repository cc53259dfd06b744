using Kicklane.Platform.UI;
using Kicklane.Tests.Game;

namespace Kicklane.Tests.UI;

public sealed class StringsTests
{
    [Fact]
    public void BothShippedTablesGiveEveryTextAndNoneIsBlank()
    {
        using var assets = AssetsFolder.CopyOfShipped();
        var content = assets.LoadContent(out var problems);

        Assert.Empty(problems);
        var english = content.Texts[Strings.English];
        var russian = content.Texts[Strings.Russian];
        Assert.NotEmpty(english);
        Assert.Equal(english.Keys.Order(), russian.Keys.Order());
        Assert.All(english.Values.Concat(russian.Values), text => Assert.False(string.IsNullOrWhiteSpace(text)));
    }

    [Theory]
    [InlineData("ru", "en", "en-US", "ru")]
    [InlineData("en", "ru", "ru-RU", "en")]
    [InlineData(null, "ru", "en-US", "ru")]
    [InlineData(null, "", "ru-RU", "ru")]
    [InlineData(null, "", "ru_UA", "ru")]
    [InlineData(null, null, "uk-UA", "en")]
    [InlineData(null, "", "", "en")]
    [InlineData(null, "xx", "ru-RU", "en")]
    public void TheCommandLineWinsThenThePlayersChoiceThenTheSystem(string? requested, string? stored, string system, string expected) =>
        Assert.Equal(expected, Strings.Choose(requested, stored, system));

    [Fact]
    public void AGapReadsFromEnglishThenAsTheKeyAndBoundLabelsFollowTheLanguage()
    {
        var strings = new Strings(new Dictionary<string, IReadOnlyDictionary<string, string>>
        {
            [Strings.English] = new Dictionary<string, string> { ["level"] = "Level", ["boss"] = "Boss" },
            [Strings.Russian] = new Dictionary<string, string> { ["level"] = "Уровень" },
        }, "ru-RU");
        var label = new Text();

        strings.Bind(label, "level");
        Assert.Equal("Уровень", label.Content);
        Assert.Equal("Boss", strings["boss"]);
        Assert.Equal("victory", strings["victory"]);

        strings.SetLanguage(Strings.English);
        Assert.Equal("Level", label.Content);
    }

    [Fact]
    public void ARefusedTableIsNamedAndItsLanguageReadsInEnglish()
    {
        using var assets = AssetsFolder.CopyOfShipped();
        File.WriteAllText(Path.Combine(assets.Folder, ContentLoader.FolderName, ContentLoader.TextsFile(Strings.Russian)), """{"level": 5}""");

        var content = assets.LoadContent(out var problems);

        Assert.Equal("Content file strings.ru.json: entry level: the text must be a string; the texts show in English", Assert.Single(problems));
        Assert.Equal("Level", new Strings(content.Texts, Strings.Russian)["level"]);
    }
}
