using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Physics;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Levels.Crystals;
using Shardkeep.Game.Ui.Screens;
using Shardkeep.Game.World.Traps;

namespace Shardkeep.Game.Autoplay;

/// <summary>
/// The built-in player. After each frame it looks at the scene (hero, enemies, crystals, pickups,
/// the arena's platforms) and chooses the keys to hold for the next one, as a person would: walk
/// and jump between platforms, fight what is in reach, throw at what is in line, feed the crystal
/// that needs it most, pick things up, jump over thorns, and press Enter through the menus.
/// </summary>
public sealed class AutoplayPilot : IHostSystem
{
    // The first key of each control: the defaults, or the player's own once the settings are read.
    public Key LeftKey { get; private set; } = Key.Left;
    public Key RightKey { get; private set; } = Key.Right;
    public Key JumpKey { get; private set; } = Key.Space;
    public Key AttackKey { get; private set; } = Key.J;
    public Key ThrowKey { get; private set; } = Key.K;
    public Key PowerKey { get; private set; } = Key.L;
    public Key FeedKey { get; private set; } = Key.Down;
    public Key ConfirmKey { get; private set; } = Key.Enter;
    public Key BackKey { get; private set; } = Key.Escape;

    /// <summary>The pilot knows the game: it skips the first level's walk-through when it meets it.</summary>
    public Key SkipKey { get; private set; } = Key.Tab;

    /// <summary>How many enemies or pick-ups of one kind the pilot's lists hold before they must grow.</summary>
    public const int SCENE_LIST_CAPACITY = 128;

    /// <summary>The menus move with the arrows whatever the player's controls say.</summary>
    public const Key MENU_RIGHT = Key.Right;

    /// <summary>Menus get one Enter every this many frames: slow enough for every screen to settle.</summary>
    public const int MENU_PRESS_INTERVAL = 20;

    public const float MELEE_REACH_X = 1.8f;
    /// <summary>
    /// Nearer than this the hero steps back before it swings: its weapon reaches 1.25 past its
    /// middle, an enemy's touch half that, so it strikes from where it is not touched.
    /// </summary>
    public const float TOO_CLOSE_X = 1f;

    /// <summary>Half the width of the smallest enemies, to which the distances above are set.</summary>
    public const float SMALL_ENEMY_HALF_WIDTH = 0.35f;

    /// <summary>Backing away gives up after this many frames (against a wall, or an enemy that keeps up).</summary>
    public const int MAX_BACK_OFF_FRAMES = 12;
    public const float MELEE_REACH_Y = 1.4f;
    public const float THROW_LINE_Y = 0.8f;
    public const float THROW_RANGE = 9f;
    public const float CROWD_RADIUS = 4.5f;
    public const int CROWD_FOR_POWER = 3;
    public const float PICKUP_RADIUS = 7f;

    /// <summary>A pick-up higher than this over a surface is left to fall first.</summary>
    public const float PICKUP_HEIGHT = 1.5f;

    /// <summary>Souls, as a share of the gauge, that send the hero to a crystal across the arena.</summary>
    public const float SOULS_WORTH_THE_WALK = 0.5f;

    /// <summary>A crystal this near is fed with whatever souls the hero has.</summary>
    public const float CRYSTAL_AT_HAND = 5f;
    public const float LANDING_CLEARANCE = 2f;

    /// <summary>A thorn or poison pot this far ahead of the hero's body is jumped over: any later and the jump brushes it.</summary>
    public const float JUMP_AHEAD = 1.6f;

    /// <summary>Beyond a thorn's half width, how near the hero's middle may come: its half body and a little room.</summary>
    public const float THORN_BODY_MARGIN = 0.5f;

    /// <summary>Half the height a thorn hurts at, above and below its middle.</summary>
    public const float THORN_HALF_HEIGHT = 0.3f;

    /// <summary>The height of the hero's body.</summary>
    public const float HERO_HEIGHT = 1.4f;

    /// <summary>How near the hero's middle may come to a poison pot's.</summary>
    public const float POISON_REACH = 0.85f;

    /// <summary>Frames off the ground after which the hero is being carried rather than jumping or falling.</summary>
    public const int MAX_AIR_FRAMES = 60;

    /// <summary>How far ahead on the ground the hero looks for thorns or poison to jump.</summary>
    public const float HAZARD_LOOKAHEAD = 0.6f;

    /// <summary>How far ahead in the air the hero looks for a bad place to come down.</summary>
    public const float LANDING_LOOKAHEAD = 0.8f;

    /// <summary>A move between two surfaces tried for this many frames in all without landing is given up.</summary>
    public const int MOVE_PATIENCE_FRAMES = 150;

    /// <summary>A barrel rolling at the hero closer than this is jumped over.</summary>
    public const float BARREL_JUMP_DISTANCE = 2.2f;

    /// <summary>The Reaper closer than this to the hero's body sends it away.</summary>
    public const float REAPER_KEEP_AWAY = 4.5f;

    /// <summary>How much better another way out must be before the hero changes its mind.</summary>
    public const float ESCAPE_HOLD = 1.5f;

    /// <summary>A way out leads at least this far from where the hero stands.</summary>
    public const float ESCAPE_MOVE_ON = 4f;

    /// <summary>How fast the hero gets about on the way from the Reaper, jumps and falls included (units a second).</summary>
    public const float HERO_ESCAPE_SPEED = 9f;

    /// <summary>Points looked at along a way out.</summary>
    public const int REAPER_PATH_SAMPLES = 8;

    /// <summary>The least lead over the Reaper a way may leave: its swing reaches some two units.</summary>
    public const float REAPER_CLEARANCE = 2.1f;

    /// <summary>Another crystal must be this share of its charge lower before the hero leaves the one it feeds.</summary>
    public const float CRYSTAL_SWITCH_MARGIN = 0.2f;

    /// <summary>Frames a jump waits for enemies to leave its landing; then the hero jumps in and fights there.</summary>
    public const int LANDING_WAIT_FRAMES = 30;

    /// <summary>A crystal below this share of its charge is fed before anything else.</summary>
    public const float URGENT_CHARGE = 0.35f;

    /// <summary>Feeding with health stops above this share of it, keeping the hero fit to fight.</summary>
    public const float HEALTH_KEPT = 0.6f;

    /// <summary>The share of the experience bar from which a level-up, and the health it gives back, is close.</summary>
    public const float LEVEL_UP_NEAR = 0.6f;

    /// <summary>Below this share of the level timer left, health goes into the crystals as freely as souls.</summary>
    public const float TIMER_SHARE_FOR_HEALTH = 0.6f;

    /// <summary>Above this share of its health the hero goes to feed a crystal with health alone.</summary>
    public const float HEALTH_TO_BRING = 0.85f;

    /// <summary>Health share below which a health potion is drunk.</summary>
    public const float LOW_HEALTH = 0.35f;

    /// <summary>Units from the Reaper at which an orb or a speed boost is used.</summary>
    public const float REAPER_ITEM_DISTANCE = 7f;

    /// <summary>Frames between two clicks on the item slots (a slot rests after a use anyway).</summary>
    public const int CLICK_REST_FRAMES = 30;

    private static readonly string[] PickupTags =
    [
        GameManager.SOUL_TAG, GameManager.COIN_TAG, GameManager.HEALTH_POT_TAG, GameManager.EXPERIENCE_POT_TAG,
        GameManager.PEACE_POT_TAG, GameManager.SPEED_BOOST_TAG, GameManager.INVULNERABILITY_ORB_TAG,
        GameManager.RESURRECTION_POT_TAG, GameManager.COLLECTIBLE_WEAPON_TAG,
    ];

    private readonly GameHost host;
    private readonly Random random;
    private readonly bool[] heldLastFrame = new bool[(int)Key.Count];
    // Room for a busy level from the start, so a crowd bigger than any before does not grow them in play.
    private readonly List<SceneObject> found = new(SCENE_LIST_CAPACITY);
    // The hit boxes of the living enemies (the tag sits on the hit box, a child of the enemy).
    private readonly List<SceneObject> enemies = new(SCENE_LIST_CAPACITY);
    // Where poison pots lie: walked over, they take half the health.
    private readonly List<Vector2> poisons = new(SCENE_LIST_CAPACITY);
    // The middle of the Reaper's body: one swing kills, so the hero keeps away and only throws at it.
    private Vector2? reaper;
    private Vector2? escape;
    private LightStoneController? chosenCrystal;
    private int landingWaitFrames;
    // The side a falling hero steers to, away from what lies below it; 0 when none is needed.
    private int landingSide;
    private int airFrames;
    private LevelTemplateInfo? mapTemplate;
    private PlatformMap? map;
    private float airTargetX = float.NaN;
    private float stuckSinceX;
    private int stuckFrames;
    private int menuFrames;
    // The move under way between two surfaces, and for how many frames it has been tried.
    private int moveFrom = -1;
    private int moveTo = -1;
    private int[] moveFrames = [];
    private readonly AutoplayShopper shopper;
    private int clickFrames;
    private int clickRest;
    private bool shielded;
    private int backOffFrames;

    public AutoplayPilot(GameHost host, int seed)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        random = new Random(seed);
        shopper = new AutoplayShopper(Input);
    }

    /// <summary>The keys the pilot holds; the input system reads them as its device.</summary>
    public AutoplayInputSource Input { get; } = new();

    /// <summary>The arena's surfaces as the pilot reads them (none outside a level).</summary>
    public PlatformMap? Map => map;

    /// <summary>Puts a pilot on the host: its keys become the host's input.</summary>
    public static AutoplayPilot Attach(GameHost host, int seed)
    {
        var pilot = new AutoplayPilot(host, seed);
        host.Input.Source = pilot.Input;
        host.AddSystem(pilot);
        return pilot;
    }

    public void AfterInputPolled()
    {
    }

    public void AfterFrameDrawn()
    {
        for (var k = 0; k < heldLastFrame.Length; k++)
            heldLastFrame[k] = Input.IsHeld((Key)k);
        Input.ReleaseAll();
        // A click is the button down for a frame, then up over the same place.
        if (clickFrames > 0)
            Input.PointerDown = --clickFrames > 0;
        else
            Input.Pointer = null;
        ResolveKeys();
        if (Tutorial.TutorialController.instance is { IsSkipShown: true })
        {
            Tap(SkipKey);
            return;
        }
        if (GameManager.Instance?.PlayerInfo?.PlayerController is not { IsActiveAndEnabled: true } hero || hero.IsDead || !hero.IsInputEnabled
            || hero.IsLevelingUp || host.Time.TimeScale == 0f || hero.PlatformBehaviour is not { Body: not null } platform
            || LevelManager.Instance is not { } level)
        {
            PressThroughMenus();
            return;
        }
        menuFrames = 0;
        Play(hero, platform, level);
    }

    /// <summary>Presses what the player's controls say: a player who rebound a key gets a pilot that uses it.</summary>
    private void ResolveKeys()
    {
        if (GameControls.Current is not { } controls)
            return;
        LeftKey = FirstKey(controls, GameControls.MOVE_LEFT, LeftKey);
        RightKey = FirstKey(controls, GameControls.MOVE_RIGHT, RightKey);
        JumpKey = FirstKey(controls, ControllerActions.JUMP, JumpKey);
        AttackKey = FirstKey(controls, ControllerActions.ATTACK, AttackKey);
        ThrowKey = FirstKey(controls, ControllerActions.THROW, ThrowKey);
        PowerKey = FirstKey(controls, ControllerActions.SPECIAL_POWER, PowerKey);
        FeedKey = FirstKey(controls, ControllerActions.HEAL_LIGHT_STONE, FeedKey);
        ConfirmKey = FirstKey(controls, ControllerActions.UI_OK, ConfirmKey);
        BackKey = FirstKey(controls, ControllerActions.UI_CANCEL, BackKey);
        SkipKey = FirstKey(controls, ControllerActions.SKIP_TUTORIAL, SkipKey);
    }

    private static Key FirstKey(ControlBindings controls, string name, Key current) =>
        controls.Find(name) is { Keys.Count: > 0 } control ? control.Keys[0] : current;

    private void PressThroughMenus()
    {
        airTargetX = float.NaN;
        if (shopper.PressInMarket(host, ConfirmKey, BackKey))
            return;
        menuFrames++;
        if (menuFrames % MENU_PRESS_INTERVAL != 0)
            return;
        // At a level-up Health is worth most: it raises the most health and fills it up again.
        if (host.Ui.Focused?.SceneObject.GetComponent<PlayerAttributeButtonController>() is { } attribute && attribute.attributeType != PlayerAttributeType.Health)
        {
            Input.Set(MENU_RIGHT, true);
            return;
        }
        if (shopper.PressOnScorePanel(host))
            return;
        if (NextIsleOpen())
        {
            Input.Set(MENU_RIGHT, true);
            return;
        }
        Input.Set(ConfirmKey, true);
    }

    /// <summary>
    /// On the world map the isle to the right of the focused one has no padlock: a new game starts
    /// in the farthest world open, where the last game could not go on.
    /// </summary>
    private bool NextIsleOpen()
    {
        if (Ui.Map.WorldMapController.Instance is not { CanSelectWorld: true } worldMap || host.Ui.Focused is not { } focused)
            return false;
        var isles = worldMap.isleControllerList;
        for (var i = 0; i + 1 < isles.Count; i++)
        {
            if (isles[i].Button == focused)
                return !isles[i + 1].IsLocked;
        }
        return false;
    }

    private void Play(PlayerController hero, PlatformBehaviour platform, LevelManager level)
    {
        if (level.levelTemplateInfo is { } template && !ReferenceEquals(template, mapTemplate))
        {
            mapTemplate = template;
            map = new PlatformMap(template);
            airTargetX = float.NaN;
            moveFrom = moveTo = -1;
            moveFrames = new int[map.Surfaces.Count * map.Surfaces.Count];
        }
        if (map is null)
            return;
        shopper.LevelPlayed();
        shielded = hero.invulnerabilityController is { IsInvulnerabilityActive: true };
        var feet = platform.Body!.Position;
        CollectEnemies();
        CollectPoisons();
        UseItems(hero, feet);
        // In a melee the hero stands its ground and swings rather than walking into the enemy.
        var engaged = Fight(hero, feet);

        var properties = hero.CharacterProperties;
        var stone = NeediestCrystal();
        // Health comes back only with pots and level-ups, so it pays for a crystal close to falling,
        // or tops up the one the hero stands at, and never the last of it.
        var healthToSpare = properties.Health > HEALTH_KEPT * properties.HealthMax;
        var urgent = stone is not null && stone.Health < URGENT_CHARGE * stone.healthMax;
        var atStone = stone is not null && MathF.Abs(feet.X - stone.Transform.Position.X) < 0.45f && MathF.Abs(feet.Y - stone.Transform.Position.Y) < 0.6f;
        Vector2? goal = null;
        var feeding = false;
        // A handful of souls is not worth the walk while there are enemies to take more from.
        var soulsToBring = properties.Soul > 1f && (properties.Soul >= SOULS_WORTH_THE_WALK * properties.SoulMax || urgent || enemies.Count == 0
            || (stone is not null && Vector2.Distance(stone.Transform.Position, feet) < CRYSTAL_AT_HAND));
        // Near full health and with the experience bar nearly full the hero has health to give:
        // the level-up close at hand fills it again.
        // (The experience record is made when the hero is set up, which may come after its first frame.)
        var levelUpNear = hero.PlayerExpInfo is { RequiredExp: > 0 } experience && experience.Exp >= LEVEL_UP_NEAR * experience.RequiredExp;
        // So does the level timer running down: the Reaper costs more than the health.
        var timerRunningDown = EnemySpawnManager.Instance is { ReaperTimerTotal: > 0 } spawner && spawner.ReaperTimerLeft >= 0
            && spawner.ReaperTimerLeft < TIMER_SHARE_FOR_HEALTH * spawner.ReaperTimerTotal;
        var healthToBring = (levelUpNear || timerRunningDown) && properties.Health > HEALTH_TO_BRING * properties.HealthMax;
        if (stone is not null && (soulsToBring || healthToBring || (healthToSpare && (urgent || (atStone && (levelUpNear || timerRunningDown))))))
        {
            goal = stone.Transform.Position;
            feeding = atStone;
        }
        if (goal is null)
            goal = NearestPickup(feet) ?? NearestEnemyFeet(feet) ?? (stone is not null ? stone.Transform.Position : null);
        if (reaper is null)
            escape = null;
        if (reaper is { } hunter && (Vector2.Distance(hunter, feet + BodyCentre) < REAPER_KEEP_AWAY || goal is not { } wanted || ReaperGuards(feet, wanted)))
        {
            goal = AwayFromReaper(feet, hunter);
            feeding = false;
            engaged = false;
        }

        if (feeding && platform.IsGrounded)
        {
            Feed(hero);
            return;
        }
        if (goal is { } target && !(engaged && platform.IsGrounded))
            MoveTowards(platform, feet, target);
        airFrames = platform.IsGrounded ? 0 : airFrames + 1;
        if (airFrames > MAX_AIR_FRAMES)
        {
            // No jump or fall lasts this long: something under the hero carries it (a flyer it
            // stands on), so it steps off towards the middle of the arena.
            var towardsMiddle = feet.X < LevelTemplateInfo.GRID_WIDTH * 0.5f;
            Input.Set(AttackKey, false);
            Input.Set(towardsMiddle ? LeftKey : RightKey, false);
            Input.Set(towardsMiddle ? RightKey : LeftKey, true);
            return;
        }
        if (platform.IsGrounded)
        {
            landingSide = 0;
            JumpHazardAhead(feet);
            LeaveThorns(feet);
            JumpOverBarrel(feet);
        }
        else
        {
            SteerClearOnLanding(feet, platform.Body!.Velocity.Y);
        }
    }

    /// <summary>
    /// Whatever the hero walks for (a fight, a step back, the way to a crystal), it does not walk
    /// into thorns or a poison pot just ahead: it jumps them.
    /// </summary>
    private void JumpHazardAhead(Vector2 feet)
    {
        var direction = Input.IsHeld(RightKey) ? 1 : Input.IsHeld(LeftKey) ? -1 : 0;
        if (direction == 0 || HazardOnFloor(feet.Y, feet.X, feet.X, out _, out _))
            return;
        if (HazardOnFloor(feet.Y, feet.X, feet.X + direction * HAZARD_LOOKAHEAD, out _, out _))
            Tap(JumpKey);
    }

    /// <summary>
    /// Whatever sent the hero into the air, it does not come down on thorns or a poison pot: falling
    /// over one, or drifting towards one, it steers out to the nearer side of it.
    /// </summary>
    private void SteerClearOnLanding(Vector2 feet, float riseSpeed)
    {
        // Rising, the run it comes down on is not known yet; falling, it is the first one under it.
        if (riseSpeed > 0f)
            return;
        var surfaces = map!.Surfaces;
        var landing = -1;
        for (var i = 0; i < surfaces.Count; i++)
        {
            var surface = surfaces[i];
            if (surface.FeetY <= feet.Y + 0.05f && surface.Covers(feet.X) && (landing < 0 || surface.FeetY > surfaces[landing].FeetY))
                landing = i;
        }
        if (landing < 0)
            return;
        var floorY = surfaces[landing].FeetY;
        var drift = Input.IsHeld(RightKey) ? 1 : Input.IsHeld(LeftKey) ? -1 : 0;
        if (!HazardOnFloor(floorY, feet.X, feet.X, out var left, out var right)
            && (drift == 0 || !HazardOnFloor(floorY, feet.X, feet.X + drift * LANDING_LOOKAHEAD, out left, out right)))
            return;
        // The way out, once chosen, holds to the landing: turning at the middle of a wide patch goes nowhere.
        if (landingSide == 0)
            landingSide = right - feet.X < feet.X - left ? 1 : -1;
        Input.Set(landingSide > 0 ? LeftKey : RightKey, false);
        Input.Set(landingSide > 0 ? RightKey : LeftKey, true);
    }

    /// <summary>
    /// True when an upright thorn or a poison pot on the floor at <paramref name="floorY"/> would touch
    /// the hero standing anywhere from <paramref name="fromX"/> to <paramref name="toX"/>; the span it
    /// guards comes back in <paramref name="left"/> and <paramref name="right"/>.
    /// </summary>
    private bool HazardOnFloor(float floorY, float fromX, float toX, out float left, out float right)
    {
        left = right = 0f;
        var low = MathF.Min(fromX, toX);
        var high = MathF.Max(fromX, toX);
        var hit = false;
        if (mapTemplate is { } template)
        {
            hit |= ThornSpan(template.singleThornSpawnPoints, 0.5f, floorY, low, high, ref left, ref right, hit);
            hit |= ThornSpan(template.doubleThornSpawnPoints, 1f, floorY, low, high, ref left, ref right, hit);
            hit |= ThornSpan(template.tripleThornSpawnPoints, 1.5f, floorY, low, high, ref left, ref right, hit);
        }
        for (var i = 0; i < poisons.Count; i++)
        {
            var pot = poisons[i];
            if (MathF.Abs(pot.Y - floorY) > 0.8f)
                continue;
            hit |= Span(pot.X - POISON_REACH, pot.X + POISON_REACH, low, high, ref left, ref right, hit);
        }
        return hit;
    }

    private static bool ThornSpan(Vector3[] thorns, float halfWidth, float floorY, float low, float high, ref float left, ref float right, bool merged)
    {
        var hit = false;
        for (var i = 0; i < thorns.Length; i++)
        {
            var thorn = thorns[i];
            // Upright thorns on that floor, and thorns growing sideways at the height of a body
            // standing there; those hanging from above are left to the jumps that avoid them.
            if (MathF.Abs(thorn.Z - 180f) < 1f || thorn.Y + THORN_HALF_HEIGHT < floorY || thorn.Y - THORN_HALF_HEIGHT > floorY + HERO_HEIGHT)
                continue;
            var reach = halfWidth + THORN_BODY_MARGIN;
            hit |= Span(thorn.X - reach, thorn.X + reach, low, high, ref left, ref right, merged || hit);
        }
        return hit;
    }

    /// <summary>Adds the span [<paramref name="from"/>, <paramref name="to"/>] when it meets [low, high], merged with one found before.</summary>
    private static bool Span(float from, float to, float low, float high, ref float left, ref float right, bool merged)
    {
        if (to < low || from > high)
            return false;
        left = merged ? MathF.Min(left, from) : from;
        right = merged ? MathF.Max(right, to) : to;
        return true;
    }

    /// <summary>From the feet to the middle of the hero's body.</summary>
    private static readonly Vector2 BodyCentre = new(0f, 0.7f);

    /// <summary>The goal lies by the Reaper, or the Reaper could cut the hero off on the way there.</summary>
    private bool ReaperGuards(Vector2 feet, Vector2 goal) =>
        reaper is { } hunter && (Vector2.Distance(hunter, goal + BodyCentre) < REAPER_KEEP_AWAY || ReaperMargin(feet, hunter, goal, out _) < REAPER_CLEARANCE);

    /// <summary>
    /// The standing place the hero can reach with the most room to spare before the Reaper: it
    /// glides slowly, so a hero that keeps moving stays ahead of it, and a way past it is safe
    /// while it is still far off.
    /// </summary>
    private Vector2 AwayFromReaper(Vector2 feet, Vector2 hunter)
    {
        var best = feet;
        var bestScore = float.MinValue;
        for (var i = 0; i < EscapePlaceCount; i++)
        {
            var place = EscapePlace(i);
            // Standing still lets the Reaper close in: the hero always makes for somewhere else, and
            // so leaves a corner while the way past the Reaper is still open.
            if (OnThorns(place) || Vector2.Distance(place, feet) < ESCAPE_MOVE_ON)
                continue;
            var score = ReaperEscapeScoreAhead(feet, hunter, place);
            if (score > bestScore)
            {
                bestScore = score;
                best = place;
            }
        }
        // Turning from one way out to another and back goes nowhere: the chosen one holds until it
        // is reached or becomes clearly worse.
        if (escape is { } kept && Vector2.Distance(kept, feet) > 1f && ReaperEscapeScoreAhead(feet, hunter, kept) > bestScore - ESCAPE_HOLD)
            return kept;
        escape = best;
        return best;
    }

    /// <summary>Three standing places on every surface: its two ends and its middle.</summary>
    private int EscapePlaceCount => map!.Surfaces.Count * 3;

    private Vector2 EscapePlace(int index)
    {
        var surface = map!.Surfaces[index / 3];
        var x = (index % 3) switch
        {
            0 => surface.MinX + 0.8f,
            1 => surface.CentreX,
            _ => surface.MaxX - 0.8f,
        };
        return new Vector2(x, surface.FeetY);
    }

    /// <summary>
    /// A place is as good as the way on from it: a corner far from the Reaper is a trap once it
    /// comes, so each place also counts the best next place from there, the Reaper having come on.
    /// </summary>
    private float ReaperEscapeScoreAhead(Vector2 feet, Vector2 hunter, Vector2 place)
    {
        var first = ReaperEscapeScore(feet, hunter, place, out var seconds);
        if (first < 0f)
            return first;
        var towards = place + BodyCentre - hunter;
        var distance = towards.Length();
        var later = distance > 0f ? hunter + towards * (MathF.Min(BigReaperController.HUNTING_SPEED * seconds, distance) / distance) : hunter;
        var next = float.MinValue;
        for (var i = 0; i < EscapePlaceCount; i++)
        {
            var onward = EscapePlace(i);
            if (Vector2.Distance(onward, place) > 1f && !OnThorns(onward))
                next = MathF.Max(next, ReaperEscapeScore(place, later, onward, out _));
        }
        return 0.5f * first + 0.5f * next;
    }

    /// <summary>
    /// How far from the Reaper the place leaves the hero once there, the Reaper having come on
    /// meanwhile: a corner holds only until the Reaper arrives, a way past it while it is far
    /// gains the whole arena. A way that comes too near it scores below every safe one.
    /// </summary>
    private float ReaperEscapeScore(Vector2 feet, Vector2 hunter, Vector2 place, out float seconds)
    {
        var margin = ReaperMargin(feet, hunter, place, out seconds);
        if (margin < REAPER_CLEARANCE)
            return margin - 1000f;
        return Vector2.Distance(hunter, place + BodyCentre) - BigReaperController.HUNTING_SPEED * seconds;
    }

    /// <summary>
    /// Along the hero's way from the feet to <paramref name="place"/>, surface by surface as it
    /// would go, the least lead it keeps over the Reaper: how far the Reaper still is from each
    /// point when the hero passes it. A place out of reach has none.
    /// </summary>
    private float ReaperMargin(Vector2 feet, Vector2 hunter, Vector2 place, out float seconds)
    {
        seconds = 0f;
        var surfaces = map!.Surfaces;
        var at = map.SurfaceUnder(feet.X, feet.Y + 0.1f);
        var there = map.SurfaceUnder(place.X, place.Y + 0.3f);
        var point = feet + BodyCentre;
        var margin = float.MaxValue;
        for (var hop = 0; at >= 0 && there >= 0 && at != there && hop < surfaces.Count; hop++)
        {
            var next = map.NextStep(at, there);
            if (next < 0)
                return float.MinValue;
            var surface = surfaces[next];
            var landing = new Vector2(surface.Clamp(point.X, 0.5f), surface.FeetY) + BodyCentre;
            margin = MathF.Min(margin, LegMargin(hunter, point, landing, ref seconds));
            point = landing;
            at = next;
        }
        return MathF.Min(margin, LegMargin(hunter, point, place + BodyCentre, ref seconds));
    }

    /// <summary>The least lead over the Reaper on one straight leg begun <paramref name="seconds"/> into the way, which it moves on.</summary>
    private static float LegMargin(Vector2 hunter, Vector2 from, Vector2 to, ref float seconds)
    {
        var length = Vector2.Distance(from, to);
        var margin = float.MaxValue;
        for (var k = 0; k <= REAPER_PATH_SAMPLES; k++)
        {
            var t = (float)k / REAPER_PATH_SAMPLES;
            var passed = seconds + length * t / HERO_ESCAPE_SPEED;
            margin = MathF.Min(margin, Vector2.Distance(hunter, Vector2.Lerp(from, to, t)) - BigReaperController.HUNTING_SPEED * passed);
        }
        seconds += length / HERO_ESCAPE_SPEED;
        return margin;
    }

    /// <summary>A hero that has come to stand by a thorn, whatever it was doing, jumps away from it.</summary>
    private void LeaveThorns(Vector2 feet)
    {
        if (mapTemplate is not { } template)
            return;
        var side = ThornSide(template.singleThornSpawnPoints, 0.5f, feet);
        if (side == 0)
            side = ThornSide(template.doubleThornSpawnPoints, 1f, feet);
        if (side == 0)
            side = ThornSide(template.tripleThornSpawnPoints, 1.5f, feet);
        if (side == 0)
            return;
        Tap(JumpKey);
        Input.Set(side > 0 ? LeftKey : RightKey, false);
        Input.Set(side > 0 ? RightKey : LeftKey, true);
    }

    /// <summary>+1 when a thorn on the hero's floor touches it from the left, -1 from the right, 0 when none is that close.</summary>
    private static int ThornSide(Vector3[] thorns, float halfWidth, Vector2 feet)
    {
        for (var i = 0; i < thorns.Length; i++)
        {
            var thorn = thorns[i];
            if (MathF.Abs(thorn.Z) > 1f || MathF.Abs(thorn.Y - 0.5f - feet.Y) > 0.4f)
                continue;
            var dx = feet.X - thorn.X;
            if (MathF.Abs(dx) < halfWidth + 0.45f)
                return dx >= 0f ? 1 : -1;
        }
        return 0;
    }

    // ---- fighting -----------------------------------------------------------------------------

    private void CollectEnemies()
    {
        enemies.Clear();
        reaper = null;
        found.Clear();
        host.Graph.FindAllWithTag(GameManager.ENEMY_TAG, found);
        for (var i = 0; i < found.Count; i++)
        {
            var hitBox = found[i];
            var enemy = hitBox.GetComponentInParent<EnemyControllerBase>();
            if (enemy is { IsDead: true })
                continue;
            // Shielded by an orb the hero has nothing to fear from the scythe and goes about the crystals.
            if (enemy is BigReaperController && shielded)
                continue;
            if (enemy is BigReaperController)
            {
                // Rising out of its shadow it is harmless yet, but the hero sees where it comes.
                reaper = hitBox.Transform.Position + (hitBox.GetComponent<BoxCollider>()?.Offset ?? Vector2.Zero);
                continue;
            }
            enemies.Add(hitBox);
        }
    }

    private void CollectPoisons()
    {
        poisons.Clear();
        found.Clear();
        host.Graph.FindAllWithTag(GameManager.POISON_POT_TAG, found);
        for (var i = 0; i < found.Count; i++)
            poisons.Add(found[i].Transform.Position);
    }

    /// <summary>Swings at an enemy in reach, unleashes the power on a crowd, throws along a line; true in a melee.</summary>
    private bool Fight(PlayerController hero, Vector2 feet)
    {
        SceneObject? closest = null;
        var closestDistance = float.MaxValue;
        var crowd = 0;
        SceneObject? inLine = null;
        for (var i = 0; i < enemies.Count; i++)
        {
            var position = enemies[i].Transform.Position;
            var dx = position.X - feet.X;
            var dy = position.Y - (feet.Y + 0.5f);
            var distance = MathF.Abs(dx) + MathF.Abs(dy);
            if (distance < closestDistance)
            {
                closestDistance = distance;
                closest = enemies[i];
            }
            if (MathF.Abs(dx) < CROWD_RADIUS && MathF.Abs(dy) < CROWD_RADIUS)
                crowd++;
            if (inLine is null && MathF.Abs(dy) < THROW_LINE_Y + 0.5f && MathF.Abs(dx) < THROW_RANGE && MathF.Sign(dx) == hero.FacingDirection)
                inLine = enemies[i];
        }
        if (crowd >= CROWD_FOR_POWER && hero.IsSpecialPowerActivationPossible())
        {
            Tap(PowerKey);
            return false;
        }
        if (closest is not null)
        {
            var position = closest.Transform.Position;
            var dx = position.X - feet.X;
            // A bigger body touches from farther and is struck from farther.
            var widthBeyondSmall = closest.GetComponent<BoxCollider>() is { } box ? MathF.Max(0f, box.Size.X * 0.5f - SMALL_ENEMY_HALF_WIDTH) : 0f;
            var tooClose = TOO_CLOSE_X + widthBeyondSmall;
            if (MathF.Abs(dx) < MELEE_REACH_X + widthBeyondSmall && MathF.Abs(position.Y - (feet.Y + 0.5f)) < MELEE_REACH_Y)
            {
                // Touching hurts: step back out of the body, then turn and swing from arm's length.
                if (MathF.Abs(dx) < tooClose && backOffFrames < MAX_BACK_OFF_FRAMES)
                {
                    // No swing while backing: the hero faces away and would cut the air.
                    backOffFrames++;
                    Input.Set(dx < 0f ? RightKey : LeftKey, true);
                }
                else if (MathF.Sign(dx) != hero.FacingDirection && MathF.Abs(dx) > 0.2f)
                {
                    Input.Set(dx < 0f ? LeftKey : RightKey, true);
                }
                else
                {
                    Tap(AttackKey);
                }
                if (MathF.Abs(dx) >= tooClose)
                    backOffFrames = 0;
                return true;
            }
        }
        var reaperInLine = reaper is { } hunter && MathF.Abs(hunter.Y - (feet.Y + 0.5f)) < THROW_LINE_Y + 1f
            && MathF.Abs(hunter.X - feet.X) < THROW_RANGE && MathF.Sign(hunter.X - feet.X) == hero.FacingDirection;
        // While the power lasts a throw sends the hero's own projectile, weapon or none.
        if ((inLine is not null || reaperInLine) && (hero.IsSpecialPowerActive || (hero.CanThrow && hero.currentThrowableWeapon.quantity > 0)))
            Tap(ThrowKey);
        return false;
    }

    private Vector2? NearestEnemyFeet(Vector2 feet)
    {
        Vector2? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < enemies.Count; i++)
        {
            var position = enemies[i].Transform.Position;
            var distance = Vector2.DistanceSquared(position, feet);
            // One still coming in through a broken wall is met inside, not chased out there.
            if (distance < bestDistance && InArena(position))
            {
                bestDistance = distance;
                best = position;
            }
        }
        return best;
    }

    /// <summary>
    /// A barrel on the hero's floor that rolls at it, or that it walks into, is jumped: towards the
    /// barrel, since it rolls too slowly to be outrun and a jump on the spot comes down on it.
    /// </summary>
    private void JumpOverBarrel(Vector2 feet)
    {
        if (EnemySpawnManager.Instance?.barrelContainer is not { IsDestroyed: false } container)
            return;
        var barrels = container.Transform;
        for (var i = 0; i < barrels.ChildCount; i++)
        {
            var root = barrels.GetChild(i);
            if (root.ChildCount == 0)
                continue;
            var barrel = root.GetChild(0);
            if (barrel.SceneObject.GetComponent<BarrelRollingController>() is not { } rolling)
                continue;
            var position = barrel.Position;
            var dx = position.X - feet.X;
            if (MathF.Abs(position.Y - (feet.Y + 0.5f)) > 1f || MathF.Abs(dx) > BARREL_JUMP_DISTANCE)
                continue;
            var towards = dx > 0f ? RightKey : LeftKey;
            var rollingAtHero = MathF.Sign(-dx) == rolling.direction;
            if (!rollingAtHero && !Input.IsHeld(towards))
                continue;
            Tap(JumpKey);
            Input.Set(dx > 0f ? LeftKey : RightKey, false);
            Input.Set(towards, true);
            return;
        }
    }

    // ---- crystals and pickups -------------------------------------------------------------------

    /// <summary>
    /// The crystal with the least charge; the one being fed keeps the hero until it is saved or
    /// another falls clearly lower, since running between two of much the same charge feeds neither.
    /// </summary>
    private LightStoneController? NeediestCrystal()
    {
        if (LightStoneContainerController.Instance is not { IsOutcomeReached: false } container)
            return null;
        LightStoneController? neediest = null;
        var lowest = float.MaxValue;
        var keptShare = float.MaxValue;
        var stones = container.lightStoneControllerList;
        for (var i = 0; i < stones.Count; i++)
        {
            var stone = stones[i];
            if (stone.IsFullyHealed || stone.IsFullyCorrupted || !stone.SceneObject.ActiveInHierarchy)
                continue;
            var share = stone.Health / stone.healthMax;
            if (ReferenceEquals(stone, chosenCrystal))
                keptShare = share;
            if (share < lowest)
            {
                lowest = share;
                neediest = stone;
            }
        }
        if (keptShare < float.MaxValue && keptShare - lowest < CRYSTAL_SWITCH_MARGIN)
            return chosenCrystal;
        chosenCrystal = neediest;
        return neediest;
    }

    /// <summary>
    /// Holds the feed key. Souls pay first; once they are gone the hero pays with health only after
    /// a fresh press, so the key is let go for a frame, and never below half the health.
    /// </summary>
    private void Feed(PlayerController hero)
    {
        var properties = hero.CharacterProperties;
        var needsFreshPress = properties.Soul <= 0.01f && !hero.SoulTransferButtonReleased;
        if (needsFreshPress && heldLastFrame[(int)FeedKey])
            return;
        Input.Set(FeedKey, true);
    }

    private Vector2? NearestPickup(Vector2 feet)
    {
        Vector2? best = null;
        var bestDistance = PICKUP_RADIUS * PICKUP_RADIUS;
        for (var t = 0; t < PickupTags.Length; t++)
        {
            found.Clear();
            host.Graph.FindAllWithTag(PickupTags[t], found);
            for (var i = 0; i < found.Count; i++)
            {
                var position = found[i].Transform.Position;
                var distance = Vector2.DistanceSquared(position, feet);
                if (distance < bestDistance && InArena(position) && !OnThorns(position) && !StillFalling(position) && !NearPoison(position))
                {
                    bestDistance = distance;
                    best = position;
                }
            }
        }
        return best;
    }

    private static bool InArena(Vector2 point) =>
        point.X > 1f && point.X < LevelTemplateInfo.GRID_WIDTH - 1f && point.Y > 0.5f && point.Y < LevelTemplateInfo.GRID_HEIGHT;

    /// <summary>A pick-up still high over the surface it will come down on: waiting is quicker than chasing it.</summary>
    private bool StillFalling(Vector2 point)
    {
        var below = map!.SurfaceUnder(point.X, point.Y);
        return below >= 0 && point.Y - map.Surfaces[below].FeetY > PICKUP_HEIGHT;
    }

    private bool NearPoison(Vector2 point)
    {
        for (var i = 0; i < poisons.Count; i++)
        {
            if (Vector2.Distance(poisons[i], point) < POISON_REACH + 0.5f)
                return true;
        }
        return false;
    }

    /// <summary>The point lies within reach of an upright thorn: fetching it costs more health than it is worth.</summary>
    private bool OnThorns(Vector2 point)
    {
        if (mapTemplate is not { } template)
            return false;
        return NearThorn(template.singleThornSpawnPoints, 0.5f, point)
            || NearThorn(template.doubleThornSpawnPoints, 1f, point)
            || NearThorn(template.tripleThornSpawnPoints, 1.5f, point);
    }

    private static bool NearThorn(Vector3[] thorns, float halfWidth, Vector2 point)
    {
        for (var i = 0; i < thorns.Length; i++)
        {
            var thorn = thorns[i];
            if (MathF.Abs(thorn.Z) <= 1f && MathF.Abs(point.X - thorn.X) < halfWidth + 0.7f && point.Y > thorn.Y - 1.5f && point.Y < thorn.Y + 1.5f)
                return true;
        }
        return false;
    }

    // ---- moving -------------------------------------------------------------------------------

    private void MoveTowards(PlatformBehaviour platform, Vector2 feet, Vector2 goal)
    {
        var surfaces = map!.Surfaces;
        if (!platform.IsGrounded)
        {
            if (!float.IsNaN(airTargetX))
                Steer(feet.X, airTargetX, 0.15f);
            else
                Steer(feet.X, goal.X, 0.3f);
            return;
        }
        airTargetX = float.NaN;
        var here = map.SurfaceUnder(feet.X, feet.Y + 0.1f);
        var there = map.SurfaceUnder(goal.X, goal.Y + 0.3f);
        // Never stop on thorns, whatever stands on them.
        if (there >= 0)
            goal.X = AwayFromThorns(goal.X, surfaces[there]);
        if (here < 0 || there < 0 || here == there)
        {
            WalkAvoidingThorns(feet, goal.X, 0.25f);
            return;
        }
        var next = map.NextStep(here, there);
        if (next >= 0 && GivesUpOnMove(here, next))
            next = map.NextStep(here, there);
        // Every way there given up: enemies or bad luck may have foiled them, so try them all again.
        if (next < 0 && map.HasBlockedMoves)
        {
            map.Unblock();
            next = map.NextStep(here, there);
        }
        if (next < 0)
        {
            WalkAvoidingThorns(feet, goal.X, 0.25f);
            return;
        }
        var from = surfaces[here];
        var to = surfaces[next];
        if (to.Row > from.Row)
        {
            // Under the higher run: jump straight up through it. Beside it: jump from the end.
            var low = MathF.Max(from.MinX, to.MinX) + 0.4f;
            var high = MathF.Min(from.MaxX, to.MaxX) - 0.4f;
            float takeOff;
            if (low <= high)
            {
                // Rising from beside a thorn brushes it on the way up, so take off clear of any.
                takeOff = AwayFromThorns(Math.Clamp(feet.X, low, high), from);
                airTargetX = AwayFromThorns(to.Clamp(takeOff, 0.8f), to);
            }
            else
            {
                takeOff = to.CentreX > from.CentreX ? from.MaxX - 0.3f : from.MinX + 0.3f;
                airTargetX = AwayFromThorns(to.CentreX > from.CentreX ? to.MinX + 1f : to.MaxX - 1f, to);
            }
            if (MathF.Abs(feet.X - takeOff) < 0.3f)
                JumpTowards(feet.X, airTargetX, to);
            else
                WalkAvoidingThorns(feet, takeOff, 0.2f);
        }
        else if (to.Row == from.Row)
        {
            var right = to.CentreX > from.CentreX;
            var edge = right ? from.MaxX - 0.4f : from.MinX + 0.4f;
            airTargetX = AwayFromThorns(right ? to.MinX + 1f : to.MaxX - 1f, to);
            if (right ? feet.X >= edge : feet.X <= edge)
                JumpTowards(feet.X, airTargetX, to);
            else
                WalkAvoidingThorns(feet, edge + (right ? 0.1f : -0.1f), 0.05f);
        }
        else
        {
            // Step off the end nearer the lower run, then steer onto it in the air.
            var landing = AwayFromThorns(to.Clamp(goal.X, 0.8f), to);
            var leaveRight = landing > from.MaxX || (landing >= from.MinX && from.MaxX - landing < landing - from.MinX);
            var exit = leaveRight ? from.MaxX + 0.6f : from.MinX - 0.6f;
            // Come down just past the edge and walk on from there: drifting across the lower run
            // in a low fall would graze whatever thorns lie in between.
            airTargetX = AwayFromThorns(to.Clamp(exit + (leaveRight ? 0.4f : -0.4f), 0.8f), to);
            WalkAvoidingThorns(feet, exit, 0.05f);
        }
        WatchForStuck(feet);
    }

    /// <summary>
    /// Counts the frames spent on one move between two surfaces; a move tried for too long is taken
    /// off the map for the rest of the level, and true says the route is to be read again.
    /// </summary>
    private bool GivesUpOnMove(int from, int to)
    {
        var count = map!.Surfaces.Count;
        // Landed where the last move led: it works, and its count starts again.
        if (moveFrom >= 0 && from == moveTo)
            moveFrames[moveFrom * count + moveTo] = 0;
        moveFrom = from;
        moveTo = to;
        if (++moveFrames[from * count + to] < MOVE_PATIENCE_FRAMES)
            return false;
        map.Block(from, to);
        moveFrom = moveTo = -1;
        return true;
    }

    /// <summary>Moves a landing point on <paramref name="surface"/> off any upright thorn, to the nearer side.</summary>
    private float AwayFromThorns(float x, PlatformSurface surface)
    {
        if (mapTemplate is not { } template)
            return x;
        x = AwayFromThorns(template.singleThornSpawnPoints, 0.5f, x, surface);
        x = AwayFromThorns(template.doubleThornSpawnPoints, 1f, x, surface);
        return AwayFromThorns(template.tripleThornSpawnPoints, 1.5f, x, surface);
    }

    private static float AwayFromThorns(Vector3[] thorns, float halfWidth, float x, PlatformSurface surface)
    {
        for (var i = 0; i < thorns.Length; i++)
        {
            var thorn = thorns[i];
            if (MathF.Abs(thorn.Z) > 1f || MathF.Abs(thorn.Y - 0.5f - surface.FeetY) > 0.4f)
                continue;
            var reach = halfWidth + 0.7f;
            if (MathF.Abs(x - thorn.X) >= reach)
                continue;
            var left = thorn.X - reach;
            var right = thorn.X + reach;
            var preferLeft = x < thorn.X;
            if (preferLeft ? left < surface.MinX + 0.3f : right > surface.MaxX - 0.3f)
                preferLeft = !preferLeft;
            x = preferLeft ? left : right;
        }
        return x;
    }

    /// <summary>An enemy stands where the jump would land: landing on it hurts, so wait for it to come down or move on.</summary>
    private bool EnemyAtLanding(float x, PlatformSurface surface)
    {
        for (var i = 0; i < enemies.Count; i++)
        {
            var position = enemies[i].Transform.Position;
            if (MathF.Abs(position.X - x) < LANDING_CLEARANCE && position.Y > surface.FeetY - 0.5f && position.Y < surface.FeetY + 2f)
                return true;
        }
        return false;
    }

    private void JumpTowards(float x, float targetX, PlatformSurface landing)
    {
        if (EnemyAtLanding(targetX, landing) && ++landingWaitFrames < LANDING_WAIT_FRAMES)
            return;
        landingWaitFrames = 0;
        Tap(JumpKey);
        Steer(x, targetX, 0.15f);
    }

    private void Steer(float x, float targetX, float deadZone)
    {
        if (targetX > x + deadZone)
            Input.Set(RightKey, true);
        else if (targetX < x - deadZone)
            Input.Set(LeftKey, true);
    }

    /// <summary>Walks towards <paramref name="targetX"/> and jumps over an upright thorn just ahead.</summary>
    private void WalkAvoidingThorns(Vector2 feet, float targetX, float deadZone)
    {
        Steer(feet.X, targetX, deadZone);
        var direction = targetX > feet.X + deadZone ? 1 : targetX < feet.X - deadZone ? -1 : 0;
        if (direction != 0 && mapTemplate is { } template && (ThornAhead(template, feet, direction) || PoisonAhead(feet, direction)))
            Tap(JumpKey);
    }

    private bool PoisonAhead(Vector2 feet, int direction)
    {
        for (var i = 0; i < poisons.Count; i++)
        {
            var pot = poisons[i];
            if (MathF.Abs(pot.Y - feet.Y) > 0.8f)
                continue;
            var ahead = (pot.X - feet.X) * direction - 0.3f;
            if (ahead > -0.2f && ahead < JUMP_AHEAD)
                return true;
        }
        return false;
    }

    private static bool ThornAhead(LevelTemplateInfo template, Vector2 feet, int direction) =>
        ThornAhead(template.singleThornSpawnPoints, feet, direction, 0.5f)
        || ThornAhead(template.doubleThornSpawnPoints, feet, direction, 1f)
        || ThornAhead(template.tripleThornSpawnPoints, feet, direction, 1.5f);

    private static bool ThornAhead(Vector3[] thorns, Vector2 feet, int direction, float halfWidth)
    {
        for (var i = 0; i < thorns.Length; i++)
        {
            var thorn = thorns[i];
            // Only thorns pointing up sit on a floor the hero walks.
            if (MathF.Abs(thorn.Z) > 1f || MathF.Abs(thorn.Y - 0.5f - feet.Y) > 0.4f)
                continue;
            var ahead = (thorn.X - feet.X) * direction - halfWidth;
            if (ahead > -0.2f && ahead < JUMP_AHEAD)
                return true;
        }
        return false;
    }

    /// <summary>A hero pushing against something that does not give for a second and a half jumps, now left, now right.</summary>
    private void WatchForStuck(Vector2 feet)
    {
        if (!Input.IsHeld(LeftKey) && !Input.IsHeld(RightKey))
        {
            stuckFrames = 0;
            return;
        }
        if (MathF.Abs(feet.X - stuckSinceX) > 0.1f)
        {
            stuckSinceX = feet.X;
            stuckFrames = 0;
            return;
        }
        stuckFrames++;
        if (stuckFrames < 90)
            return;
        stuckFrames = 0;
        Tap(JumpKey);
        var pushRight = random.Next(2) == 0;
        Input.Set(LeftKey, !pushRight);
        Input.Set(RightKey, pushRight);
    }

    /// <summary>Presses a key this frame unless it was down the last one, so each tap is a fresh press.</summary>
    /// <summary>
    /// The HUD's item slots, clicked as a person clicks them: a health potion when health runs low,
    /// an invulnerability orb (or a speed boost) when the Reaper closes in.
    /// </summary>
    private void UseItems(PlayerController hero, Vector2 feet)
    {
        if (clickFrames > 0 || --clickRest > 0 || hero.GaugeController is not { } gauges)
            return;
        var properties = hero.CharacterProperties;
        var lowHealth = properties.Health < LOW_HEALTH * properties.HealthMax;
        var reaperClose = reaper is { } hunter && Vector2.Distance(hunter, feet + BodyCentre) < REAPER_ITEM_DISTANCE
            && hero.invulnerabilityController is not { IsInvulnerabilityActive: true };
        var slots = gauges.gaugeSlotItemControllers;
        for (var i = 0; i < slots.Count; i++)
        {
            if (slots[i].InventorySlot?.InventoryItem is not Items.GenericInventoryItem { quantity: > 0 } item
                || slots[i].touchButton is not { Interactable: true } button || button.GetComponent<Engine.Ui.UiRect>() is not { } rect)
                continue;
            var wanted = item.itemType switch
            {
                Items.GenericItemType.HealthPotion => lowHealth,
                Items.GenericItemType.InvulnerabilityOrb or Items.GenericItemType.SpeedBoost => reaperClose,
                _ => false,
            };
            if (!wanted)
                continue;
            var area = rect.Rect;
            Input.Pointer = new Vector2(area.X + area.Width * 0.5f, area.Y + area.Height * 0.5f);
            Input.PointerDown = true;
            clickFrames = 1;
            clickRest = CLICK_REST_FRAMES;
            return;
        }
    }

    private void Tap(Key key)
    {
        if (!heldLastFrame[(int)key])
            Input.Set(key, true);
    }
}
