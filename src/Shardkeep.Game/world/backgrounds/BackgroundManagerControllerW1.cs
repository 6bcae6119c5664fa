/*
 * Replaces the placeholders of the kept Ashen Keep background with live decorations. The base
 * class picks the background in Awake and then calls CollectSpawnPoints, which caches the
 * containers and the count settings; Start spends them. Torches, lanterns, torch fires and demon
 * eyes take a random subset of their placeholders, while flags and lightning use all of them.
 */
using Shardkeep.Engine.Core;

namespace Shardkeep.Game.World.Backgrounds;

/// <summary>Ashen Keep: torches, lanterns, braziers, blue and red banners, demon eyes and lightning.</summary>
public sealed class BackgroundManagerControllerW1 : BackgroundManagerControllerBase
{
    public ObjectTemplate? torchTemplate;
    public ObjectTemplate? lanternTemplate;
    public ObjectTemplate? torchFireTemplate;
    public ObjectTemplate? flagBlueTemplate;
    public ObjectTemplate? flagRedTemplate;
    public ObjectTemplate? demonEyesTemplate;
    public ObjectTemplate? lightiningEffectTemplate;

    /// <summary>
    /// A container stays null when the kept background has no child of that name; both the point
    /// pickers and Spawn accept null and then do nothing.
    /// </summary>
    public Transform? torchs;
    public Transform? lanterns;
    public Transform? torchFires;
    public Transform? flagsBlue;
    public Transform? flagsRed;
    public Transform? demonEyes;
    public Transform? lightiningEffects;

    /// <summary>
    /// Unset until CollectSpawnPoints runs, which throws if the kept background lacks this
    /// component.
    /// </summary>
    private BackgroundControllerW1 settings = null!;

    protected override void CollectSpawnPoints()
    {
        torchs = Container("Torchs");
        lanterns = Container("Lanterns");
        torchFires = Container("TorchFires");
        flagsBlue = Container("FlagsBlue");
        flagsRed = Container("FlagsRed");
        demonEyes = Container("DemonEyes");
        lightiningEffects = Container("LightningEffects");
        settings = Settings<BackgroundControllerW1>();
    }

    protected override void Start()
    {
        // The points are taken, and the placeholders destroyed, before Spawn adds items to the
        // same container. These calls draw from the seeded generator in turn, so reordering them
        // changes what a seed produces.
        Spawn(torchTemplate, torchs, GetRandomSpawnPoints(torchs, settings.minTorchCount));
        Spawn(lanternTemplate, lanterns, GetRandomSpawnPoints(lanterns, settings.minLanternCount));
        Spawn(torchFireTemplate, torchFires, GetRandomSpawnPoints(torchFires, settings.minTorchFireCount));
        Spawn(flagBlueTemplate, flagsBlue, TakeAllSpawnPoints(flagsBlue));
        Spawn(flagRedTemplate, flagsRed, TakeAllSpawnPoints(flagsRed));
        Spawn(demonEyesTemplate, demonEyes, GetRandomSpawnPoints(demonEyes, settings.minDemonEyesCount, settings.maxDemonEyesCount));
        Spawn(lightiningEffectTemplate, lightiningEffects, TakeAllSpawnPoints(lightiningEffects));
    }
}
