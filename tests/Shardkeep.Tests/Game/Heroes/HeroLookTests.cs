/*
 * Plays every hero through a jump, an attack and its power, checks the state at each pose and
 * writes the poses to a PNG in the temp folder. Each hero gets its own HeroGame and one row of the
 * sheet, where Cut takes the pixels around it and Paste puts them in the pose's column. The sheet
 * is enlarged and saved only after the last hero, so a failed check leaves no new picture.
 */
using Shardkeep.Engine.Drawing;
using Shardkeep.Engine.Input;
using Shardkeep.Engine.Mathematics;
using Shardkeep.Game.Core;
using Shardkeep.Tests.Support;

namespace Shardkeep.Tests.Game.Heroes;

/// <summary>
/// Each hero caught mid-jump, on its swing frame and with its power on, cut out of the screen and
/// laid side by side in one picture for a look by eye.
/// </summary>
[Collection(GameHostCollection.Name)]
public sealed class HeroLookTests
{
    public static readonly string PicturePath = Path.Combine(Path.GetTempPath(), "shardkeep-heroes.png");

    private const int CELL_WIDTH = 64;
    private const int CELL_HEIGHT = 56;
    private const int SCALE = 3;

    [Fact]
    public void Every_hero_draws_its_jump_its_swing_and_its_power()
    {
        PlayableCharacter[] heroes = [PlayableCharacter.Knight, PlayableCharacter.Ranger, PlayableCharacter.Wizard, PlayableCharacter.Necromancer, PlayableCharacter.Warrior];
        var sheet = new Rgba32[heroes.Length * CELL_WIDTH * 3 * CELL_HEIGHT];
        for (var row = 0; row < heroes.Length; row++)
        {
            using var game = new HeroGame(heroes[row], drawPixels: true);
            var art = heroes[row].ToString().ToLowerInvariant();
            var idle = Cut(game);

            game.Tap(Key.Space);
            game.Step(4);
            Assert.StartsWith(art + "_jump", SpriteName(game));
            Paste(sheet, Cut(game), row, 0);

            // Forty frames bring the hero back to the ground before the attack.
            game.Step(40);
            // The key is only queued here, so StepUntil runs the frames itself and can stop
            // exactly on animation frame 2.
            game.Game.Input.TapKey(Key.J, game.Frame + 1);
            game.Game.StepUntil(() => game.Hero.AnimatorBase!.Animator.CurrentFrame == 2 && game.Hero.AnimatorBase.Animator.IsInState("Attack"), 20, "the swing frame");
            Assert.Equal(art + "_attack#2", SpriteName(game));
            var swing = Cut(game);
            Assert.NotEqual(Ink(idle), Ink(swing));
            Paste(sheet, swing, row, 1);

            game.Step(20);
            // The power needs its full cost in soul before L does anything.
            game.Hero.AddSoul(game.Hero.specialPowerProperties.cost);
            game.Tap(Key.L);
            game.Game.Input.TapKey(Key.K, game.Frame + 1);
            game.Step(6);
            Assert.True(game.Hero.IsSpecialPowerActive);
            Paste(sheet, Cut(game), row, 2);
        }
        // Blown up three times so single pixels can be judged.
        var width = CELL_WIDTH * 3;
        var height = CELL_HEIGHT * heroes.Length;
        var large = new Rgba32[width * SCALE * height * SCALE];
        // Each target pixel is divided back to its source. With width 192 and SCALE 3 a large row
        // has 576 pixels, so i = 1731 is row 3, column 3, which gives sheet[1 * 192 + 1].
        for (var i = 0; i < large.Length; i++)
            large[i] = sheet[i / (width * SCALE) / SCALE * width + i % (width * SCALE) / SCALE];
        using var file = File.Create(PicturePath);
        PngWriter.Write(file, width * SCALE, height * SCALE, large);
    }

    private static string SpriteName(HeroGame game) =>
        game.Hero.SceneObject.FindChild("Visuals")!.GetComponent<SpriteRenderer>()!.Sprite!.Name;

    /// <summary>The screen around the hero, a cell wide, feet near the bottom.</summary>
    private static Rgba32[] Cut(HeroGame game)
    {
        var host = game.Game.Host;
        host.RunFrame();
        var frame = host.Platform.Graphics.CaptureFrame();
        var feet = host.Rendering.Context.WorldToScreen(game.Hero.Transform.Position);
        var cell = new Rgba32[CELL_WIDTH * CELL_HEIGHT];
        for (var y = 0; y < CELL_HEIGHT; y++)
        {
            for (var x = 0; x < CELL_WIDTH; x++)
            {
                // The feet land at column 32 and row 48 of the cell. Clamping to the 480 by 270
                // frame repeats the border pixels when the hero stands near an edge.
                var sx = Math.Clamp((int)feet.X - CELL_WIDTH / 2 + x, 0, 479);
                var sy = Math.Clamp((int)feet.Y - CELL_HEIGHT + 8 + y, 0, 269);
                cell[y * CELL_WIDTH + x] = frame[sy * 480 + sx];
            }
        }
        return cell;
    }

    private static int Ink(Rgba32[] cell)
    {
        // Order-dependent hash over the colours, without alpha. Overflow simply wraps, and two
        // different results prove that the pictures differ.
        var hash = 17;
        foreach (var pixel in cell)
            hash = hash * 31 + pixel.R + 7 * pixel.G + 13 * pixel.B;
        return hash;
    }

    private static void Paste(Rgba32[] sheet, Rgba32[] cell, int row, int column)
    {
        var width = CELL_WIDTH * 3;
        for (var y = 0; y < CELL_HEIGHT; y++)
            Array.Copy(cell, y * CELL_WIDTH, sheet, (row * CELL_HEIGHT + y) * width + column * CELL_WIDTH, CELL_WIDTH);
    }
}
