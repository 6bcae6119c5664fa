namespace Shardkeep.Game.Core;

/// <summary>The game's scenes; a scene's name is the value's name.</summary>
public enum Level
{
    Intro = 0,
    MainMenu = 1,
    LevelTemplate = 2,
}
