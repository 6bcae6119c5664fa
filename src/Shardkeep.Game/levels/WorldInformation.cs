using Shardkeep.Engine.Audio;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Tilemaps;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Levels;

/// <summary>One world of the catalogue, in play order, with its tiles, music and levels.</summary>
public sealed class WorldInformation
{
    public string name = "";

    /// <summary>Not yet reachable on the world map; saved with the game.</summary>
    public bool isLocked = true;

    /// <summary>Platform, floor and wall tiles of this world (null until its sprites are resolved).</summary>
    public TileSet? platformTileSet;

    public int[] middlePlatformTilesIndexes = [];
    public int leftSidePlatformIndex;
    public int rightSidePlatformIndex;

    /// <summary>The solid floor row's tile in <see cref="platformTileSet"/>.</summary>
    public int floorTileIndex;

    /// <summary>The side walls' tile in <see cref="platformTileSet"/>.</summary>
    public int wallTileIndex;

    /// <summary>Debris of a demolished wall; without it walls stay whole.</summary>
    public Sprite? wallPartSprite;

    public PlayableCharacter unlockableCharacter = PlayableCharacter.None;

    /// <summary>The level themes; one is picked at random per level.</summary>
    public List<AudioClip> soundTracks = [];

    /// <summary>The theme names of <see cref="soundTracks"/>, as written in the data.</summary>
    public List<string> soundTrackNames = [];

    /// <summary>The world's background manager, instantiated in every level of the world.</summary>
    public ObjectTemplate? backgroundManagerTemplate;

    public List<BreakableInfo> breakableInfos = [];

    public ReaperInfo reaperInfo = new();

    public List<LevelInfo> levelList = [];

    /// <summary>The sprite names of the tiles, resolved against the atlas into <see cref="platformTileSet"/>.</summary>
    public WorldTileNames tileNames = new();
}
