using System.Numerics;
using Shardkeep.Engine.Core;
using Shardkeep.Engine.Hosting;
using Shardkeep.Engine.Input;
using Shardkeep.Game.Core;
using Shardkeep.Game.Enemies;
using Shardkeep.Game.Heroes;
using Shardkeep.Game.Levels;
using Shardkeep.Game.Levels.Crystals;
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

    /// <summary>The pilot knows the game: it skips the first level's walk-through when it meets it.</summary>
    public Key SkipKey { get; private set; } = Key.Tab;

    /// <summary>Menus get one Enter every this many frames: slow enough for every screen to settle.</summary>
    public const int MENU_PRESS_INTERVAL = 20;

    public const float MELEE_REACH_X = 1.8f;
    public const float TOO_CLOSE_X = 0.8f;

    /// <summary>Backing away gives up after this many frames (against a wall, or an enemy that keeps up).</summary>
    public const int MAX_BACK_OFF_FRAMES = 12;
    public const float MELEE_REACH_Y = 1.4f;
    public const float THROW_LINE_Y = 0.8f;
    public const float THROW_RANGE = 9f;
    public const float CROWD_RADIUS = 4.5f;
    public const int CROWD_FOR_POWER = 3;
    public const float PICKUP_RADIUS = 7f;
    public const float LANDING_CLEARANCE = 2f;

    /// <summary>A thorn or poison pot this far ahead of the hero's body is jumped over: any later and the jump brushes it.</summary>
    public const float JUMP_AHEAD = 1.6f;

    /// <summary>A barrel rolling at the hero closer than this is jumped over.</summary>
    public const float BARREL_JUMP_DISTANCE = 2.2f;

    /// <summary>A crystal below this share of its charge is fed before anything else.</summary>
    public const float URGENT_CHARGE = 0.35f;

    /// <summary>Feeding with health stops above this share of it, keeping the hero fit to fight.</summary>
    public const float HEALTH_KEPT = 0.7f;

    private static readonly string[] PickupTags =
    [
        GameManager.SOUL_TAG, GameManager.COIN_TAG, GameManager.HEALTH_POT_TAG, GameManager.EXPERIENCE_POT_TAG,
        GameManager.PEACE_POT_TAG, GameManager.SPEED_BOOST_TAG, GameManager.INVULNERABILITY_ORB_TAG,
        GameManager.RESURRECTION_POT_TAG, GameManager.COLLECTIBLE_WEAPON_TAG,
    ];

    private readonly GameHost host;
    private readonly Random random;
    private readonly bool[] heldLastFrame = new bool[(int)Key.Count];
    private readonly List<SceneObject> found = [];
    // The hit boxes of the living enemies (the tag sits on the hit box, a child of the enemy).
    private readonly List<SceneObject> enemies = [];
    // Where poison pots lie: walked over, they take half the health.
    private readonly List<Vector2> poisons = [];
    private LevelTemplateInfo? mapTemplate;
    private PlatformMap? map;
    private float airTargetX = float.NaN;
    private float stuckSinceX;
    private int stuckFrames;
    private int menuFrames;
    private int backOffFrames;

    public AutoplayPilot(GameHost host, int seed)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
        random = new Random(seed);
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
        SkipKey = FirstKey(controls, ControllerActions.SKIP_TUTORIAL, SkipKey);
    }

    private static Key FirstKey(ControlBindings controls, string name, Key current) =>
        controls.Find(name) is { Keys.Count: > 0 } control ? control.Keys[0] : current;

    private void PressThroughMenus()
    {
        airTargetX = float.NaN;
        menuFrames++;
        if (menuFrames % MENU_PRESS_INTERVAL == 0)
            Input.Set(ConfirmKey, true);
    }

    private void Play(PlayerController hero, PlatformBehaviour platform, LevelManager level)
    {
        if (level.levelTemplateInfo is { } template && !ReferenceEquals(template, mapTemplate))
        {
            mapTemplate = template;
            map = new PlatformMap(template);
            airTargetX = float.NaN;
        }
        if (map is null)
            return;
        var feet = platform.Body!.Position;
        CollectEnemies();
        CollectPoisons();
        // In a melee the hero stands its ground and swings rather than walking into the enemy.
        var engaged = Fight(hero, feet);

        var properties = hero.CharacterProperties;
        var stone = NeediestCrystal();
        // Health does not come back, so it pays only for a crystal close to falling, and never the last of it.
        var healthToSpare = properties.Health > HEALTH_KEPT * properties.HealthMax;
        var urgent = stone is not null && stone.Health < URGENT_CHARGE * stone.healthMax;
        Vector2? goal = null;
        var feeding = false;
        if (stone is not null && (properties.Soul > 1f || (healthToSpare && urgent)))
        {
            var stoneFeet = stone.Transform.Position;
            goal = stoneFeet;
            feeding = MathF.Abs(feet.X - stoneFeet.X) < 0.45f && MathF.Abs(feet.Y - stoneFeet.Y) < 0.6f;
        }
        if (goal is null)
            goal = NearestPickup(feet) ?? NearestEnemyFeet(feet) ?? (stone is not null ? stone.Transform.Position : null);

        if (feeding && platform.IsGrounded)
        {
            Feed(hero);
            return;
        }
        if (goal is { } target && !(engaged && platform.IsGrounded))
            MoveTowards(platform, feet, target);
        if (platform.IsGrounded)
        {
            LeaveThorns(feet);
            JumpOverBarrel(feet);
        }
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
        found.Clear();
        host.Graph.FindAllWithTag(GameManager.ENEMY_TAG, found);
        for (var i = 0; i < found.Count; i++)
        {
            var hitBox = found[i];
            if (hitBox.GetComponentInParent<EnemyControllerBase>() is { IsDead: true })
                continue;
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
            if (MathF.Abs(dx) < MELEE_REACH_X && MathF.Abs(position.Y - (feet.Y + 0.5f)) < MELEE_REACH_Y)
            {
                // Touching hurts: step back out of the body, then turn and swing from arm's length.
                if (MathF.Abs(dx) < TOO_CLOSE_X && backOffFrames < MAX_BACK_OFF_FRAMES)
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
                if (MathF.Abs(dx) >= TOO_CLOSE_X)
                    backOffFrames = 0;
                return true;
            }
        }
        if (inLine is not null && hero.CanThrow && hero.currentThrowableWeapon.quantity > 0)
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
            if (distance < bestDistance)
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

    private static LightStoneController? NeediestCrystal()
    {
        if (LightStoneContainerController.Instance is not { IsOutcomeReached: false } container)
            return null;
        LightStoneController? neediest = null;
        var lowest = float.MaxValue;
        var stones = container.lightStoneControllerList;
        for (var i = 0; i < stones.Count; i++)
        {
            var stone = stones[i];
            if (stone.IsFullyHealed || stone.IsFullyCorrupted || !stone.SceneObject.ActiveInHierarchy)
                continue;
            var share = stone.Health / stone.healthMax;
            if (share < lowest)
            {
                lowest = share;
                neediest = stone;
            }
        }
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
                if (distance < bestDistance && !OnThorns(position))
                {
                    bestDistance = distance;
                    best = position;
                }
            }
        }
        return best;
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
        if (EnemyAtLanding(targetX, landing))
            return;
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
    private void Tap(Key key)
    {
        if (!heldLastFrame[(int)key])
            Input.Set(key, true);
    }
}
