/*
 * Checks the hero catalog loader against the shipped asset file and against small JSON texts built
 * here with one faulty Knight entry. No game host is started, since loading and parsing work on
 * their own.
 */
using Shardkeep.Engine.Content;
using Shardkeep.Game.Core;
using Shardkeep.Game.Heroes;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Heroes;

public sealed class HeroCatalogTests
{
    /// <summary>
    /// Four sound entries, so only the Knight part can cause an error. The trailing commas are left
    /// in, so the parser has to accept them.
    /// </summary>
    private const string Others = """
            { "hero": "Ranger", "duration": 7, "coolDown": 14, "cost": 50, "power": "r" },
            { "hero": "Wizard", "duration": 9, "coolDown": 18, "cost": 120, "power": "w" },
            { "hero": "Necromancer", "duration": 8, "coolDown": 16, "cost": 90, "power": "n" },
            { "hero": "Warrior", "duration": 8, "coolDown": 15, "cost": 55, "power": "a" },
        """;

    [Fact]
    public void The_shipped_file_gives_every_hero_a_power_it_can_afford_from_the_start()
    {
        var heroes = HeroCatalog.Load(TestPaths.Assets);
        Assert.Equal(5, heroes.Count);
        foreach (var (hero, data) in heroes)
        {
            var magic = PlayerCharacterAttributes.BaseAttributes(hero).Magic;
            // The upper bound is the soul gauge of a hero with unraised attributes: the base plus
            // 50 for each point of Magic.
            Assert.InRange(data.cost, 1f, PlayerCharacterProperties.SOUL_BASE + 50 * magic);
            Assert.False(string.IsNullOrWhiteSpace(data.power));
        }
    }

    [Theory]
    [InlineData("""{ "hero": "Knight", "duration": 8, "coolDown": 16, "cost": 60, "power": "k" },""" + "\n" + """{ "hero": "Knight", "duration": 8, "coolDown": 16, "cost": 60, "power": "k" },""", 4, "listed twice")]
    [InlineData("""{ "hero": "Knight", "duration": 0, "coolDown": 16, "cost": 60, "power": "k" },""", 3, "duration above 0")]
    [InlineData("", 0, "the Knight is missing")]
    public void A_bad_entry_names_its_line(string knight, int line, string message)
    {
        var json = "{\n  \"heroes\": [\n" + knight + "\n" + Others + "\n  ],\n}";
        var error = Assert.Throws<ContentException>(() => HeroCatalog.Parse("heroes.json", json));
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
    }
}
