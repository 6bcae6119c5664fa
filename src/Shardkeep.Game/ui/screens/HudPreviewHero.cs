using Shardkeep.Engine.Core;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Ui.Screens;

/// <summary>
/// A stand-in hero for the "hud" and "levelup" developer screens when no hero template is set: it
/// has the hero's values and HUD hooks but no body, pictures or input, and leaves the HUD part-filled.
/// </summary>
public sealed class HudPreviewHero : Heroes.PlayerController
{
    public static readonly ObjectTemplate Template = new("HudPreviewHero", root => root.CreateChild(PLAYER_NAME).AddComponent<HudPreviewHero>());

    protected override void Awake()
    {
        playableCharacter = PlayableCharacter.Knight;
        OnCreated();
    }

    protected override void Start()
    {
        base.Start();
        // The camera follows the hero: standing in the middle keeps the whole arena in view.
        Transform.Position = GameManager.MENU_CAMERA_CENTER;
        var properties = CharacterProperties;
        properties.Health = 0.7f * properties.HealthMax;
        properties.Soul = 0.45f * properties.SoulMax;
        PlayerExpInfo.AddExp(0.6 * PlayerExpInfo.RequiredExp);
        GaugeController?.UpdateAll();
    }

    public override void Throw() => ThrowIfPossible();
}
