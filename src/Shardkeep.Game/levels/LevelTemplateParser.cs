/*
 * Parses an arena in two passes. The first gathers the rows into a grid, flipped so that row 0 is
 * the floor, and remembers the source line of each row. The second walks the grid, checks each
 * character against its neighbours and collects the points in lists, which end up as the arrays of
 * a LevelTemplateInfo. The grid must be complete before the second pass, because Solid looks at
 * the rows above and below. The first problem ends the parse with a ContentException.
 */
using System.Numerics;
using Shardkeep.Engine.Content;
using Shardkeep.Game.Core;

namespace Shardkeep.Game.Levels;

/// <summary>
/// Reads one arena file: 17 rows of 30 characters, the top row first (docs/level-format.md).
/// Every problem names the file and line.
/// </summary>
public static class LevelTemplateParser
{
    public const char EMPTY = '.';
    /// <summary>
    /// Valid in the bottom row only, as WALL is valid in the first and last column only; inside the
    /// arena both are refused as unknown characters.
    /// </summary>
    public const char FLOOR = '#';
    public const char WALL = '|';
    public const char PLATFORM = '=';
    public const char CRYSTAL = 'C';
    public const char ENEMY_RIGHT = '>';
    public const char ENEMY_LEFT = '<';
    public const char COLLECTIBLE = 'w';
    public const char BREAKABLE = 'b';
    public const char THORN_UP = '^';
    public const char THORN_DOWN = 'v';
    public const char THORN_LEFT = '{';
    public const char THORN_RIGHT = '}';
    /// <summary>
    /// Written once for every cell it covers: a double thorn is 'dd', a triple 'ttt'. Parse turns
    /// the whole run into a single point.
    /// </summary>
    public const char DOUBLE_THORN_UP = 'd';
    public const char DOUBLE_THORN_DOWN = 'D';
    public const char TRIPLE_THORN_UP = 't';
    public const char TRIPLE_THORN_DOWN = 'T';
    public const char WALL_ENEMY = 'E';
    public const char BARREL_ENTRY = 'B';
    public const char BARREL_EXIT = 'X';
    /// <summary>
    /// Counts only as the first character of a line; further along it is read as a cell and
    /// refused.
    /// </summary>
    public const char COMMENT = ';';

    private const int W = LevelTemplateInfo.GRID_WIDTH;
    private const int H = LevelTemplateInfo.GRID_HEIGHT;

    public static LevelTemplateInfo Parse(string file, IReadOnlyList<string> lines)
    {
        var grid = new char[H][];
        // Skipped comments and blank lines make row and line numbers drift apart, so the second
        // pass needs this to name the right line.
        var lineOfRow = new int[H];
        var count = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            // Trailing blanks are forgiven, but leading ones count as cells and make the row too
            // long or wrong.
            var text = lines[i].TrimEnd();
            if (text.Length == 0 || text[0] == COMMENT)
                continue;
            // Checked before the row is stored, since an 18th row would give y = -1 below.
            if (count == H)
                throw new ContentException(file, i + 1, $"more than {H} rows");
            if (text.Length != W)
                throw new ContentException(file, i + 1, $"row is {text.Length} characters long, expected {W}");
            // The file runs top down and the world bottom up: the first row becomes y = 16, the
            // seventeenth y = 0.
            var y = H - 1 - count;
            grid[y] = text.ToCharArray();
            lineOfRow[y] = i + 1;
            count++;
        }
        if (count != H)
            throw new ContentException(file, 0, $"has {count} rows, expected {H}");

        var template = new LevelTemplateInfo
        {
            levelName = Path.GetFileNameWithoutExtension(file),
            sourceFile = file,
        };
        var crystals = new List<Vector2>();
        var enemies = new List<Vector2>();
        var directions = new List<Direction>();
        var collectibles = new List<Vector2>();
        var breakables = new List<Vector2>();
        var singles = new List<Vector3>();
        var doubles = new List<Vector3>();
        var triples = new List<Vector3>();
        var wallEnemies = new List<Vector2>();
        var barrels = new List<Vector2>();
        var exits = new List<Vector2>();

        // Outside the grid nothing is solid, so a hanging thorn in the top row is refused without
        // an index error. Wall points ('E', 'B', 'X') do not count as solid either, so a thorn
        // cannot lean on one.
        bool Solid(int x, int y) => (uint)x < W && (uint)y < H && grid[y][x] is PLATFORM or FLOOR or WALL;

        // Reading order, top row first: that is the numbering of the placed objects.
        for (var y = H - 1; y >= 0; y--)
        {
            var row = grid[y];
            var line = lineOfRow[y];
            for (var x = 0; x < W; x++)
            {
                var c = row[x];
                var centre = new Vector2(x + 0.5f, y + 0.5f);
                // Returns the exception instead of throwing it, so that the compiler sees the
                // throw at each call. Columns are reported from 1: x = 0 is column 1.
                ContentException Bad(string problem) => new(file, line, $"column {x + 1}: {problem}");
                if (y == 0)
                {
                    if (c != FLOOR)
                        throw Bad($"the bottom row is the floor, all '{FLOOR}', not '{c}'");
                    // The index x + y · W is just x in row 0.
                    template.platformTileData[x] = true;
                    continue;
                }
                // Side walls are checked but not marked in platformTileData, which holds platforms
                // and floor only.
                if (x == 0 || x == W - 1)
                {
                    switch (c)
                    {
                        case WALL:
                            break;
                        case WALL_ENEMY or BARREL_ENTRY or BARREL_EXIT:
                            // Refuses the top row, y = 16. A hole reaches one cell above and below
                            // its point (WallDemolitionController.EraseColumn), so y = 15 still
                            // fits, using rows 14 to 16.
                            if (y > H - 2)
                                throw Bad($"'{c}' needs wall above it to break through");
                            (c == WALL_ENEMY ? wallEnemies : c == BARREL_ENTRY ? barrels : exits).Add(centre);
                            break;
                        default:
                            throw Bad($"the side walls are '{WALL}' or a wall point ('{WALL_ENEMY}', '{BARREL_ENTRY}', '{BARREL_EXIT}'), not '{c}'");
                    }
                    continue;
                }
                switch (c)
                {
                    case EMPTY:
                        break;
                    case PLATFORM:
                        // For example x = 4, y = 3 gives index 4 + 3 · 30 = 94.
                        template.platformTileData[x + y * W] = true;
                        break;
                    case CRYSTAL:
                        if (!Solid(x, y - 1))
                            throw Bad("a crystal must stand on a platform or the floor");
                        // The bounds test comes first, so a crystal in the top row is refused
                        // before grid[y + 1] is read.
                        if (y + 1 >= H || grid[y + 1][x] != EMPTY)
                            throw Bad("a crystal is two cells tall: the cell above it must be empty");
                        // Uses y, not the centre: the bottom of this cell is the top of its
                        // support. A crystal at x = 7, y = 5 is placed at (7.5, 5).
                        crystals.Add(new Vector2(x + 0.5f, y));
                        break;
                    case ENEMY_RIGHT or ENEMY_LEFT:
                        enemies.Add(centre);
                        // Added in step with enemies, so that equal indexes in the two arrays
                        // belong together.
                        directions.Add(c == ENEMY_RIGHT ? Direction.Right : Direction.Left);
                        break;
                    case COLLECTIBLE:
                        collectibles.Add(centre);
                        break;
                    case BREAKABLE:
                        if (!Solid(x, y - 1))
                            throw Bad("a breakable must stand on a platform or the floor");
                        breakables.Add(centre);
                        break;
                    case THORN_UP or THORN_DOWN or THORN_LEFT or THORN_RIGHT:
                        // Picks the cell the thorn grows from and its rotation. THORN_LEFT at x =
                        // 10 needs a solid cell at x = 11 and gets 90 degrees; THORN_UP needs the
                        // cell below and gets 0.
                        var (supportX, supportY, angle) = c switch
                        {
                            THORN_UP => (x, y - 1, 0f),
                            THORN_DOWN => (x, y + 1, 180f),
                            THORN_LEFT => (x + 1, y, 90f),
                            _ => (x - 1, y, 270f),
                        };
                        if (!Solid(supportX, supportY))
                            throw Bad($"the thorn '{c}' has nothing to stand on");
                        singles.Add(new Vector3(centre, angle));
                        break;
                    case DOUBLE_THORN_UP or DOUBLE_THORN_DOWN or TRIPLE_THORN_UP or TRIPLE_THORN_DOWN:
                        var length = c is DOUBLE_THORN_UP or DOUBLE_THORN_DOWN ? 2 : 3;
                        var up = c is DOUBLE_THORN_UP or TRIPLE_THORN_UP;
                        // Checks the run from its leftmost cell: every cell must repeat the
                        // character and have its own support, not just the ends.
                        for (var k = 0; k < length; k++)
                        {
                            if (x + k >= W || row[x + k] != c)
                                throw Bad($"'{c}' is written {length} times in a row");
                            if (!Solid(x + k, up ? y - 1 : y + 1))
                                throw Bad($"the thorns '{c}' need a platform {(up ? "below" : "above")} every cell");
                        }
                        // A longer run is ambiguous, so 'dddd' is refused rather than read as two
                        // doubles; leave another character between neighbours of the same kind.
                        if (x + length < W && row[x + length] == c)
                            throw Bad($"'{c}' is written {length} times in a row, not more");
                        (length == 2 ? doubles : triples).Add(new Vector3(x + length * 0.5f, y + 0.5f, up ? 0f : 180f));
                        // Skips the rest of the run, or its next cell would be taken for the start
                        // of a new thorn. 'ttt' from x = 4 is centred at 5.5 and moves x to 6; the
                        // loop goes on at 7.
                        x += length - 1;
                        break;
                    default:
                        throw Bad($"unknown character '{c}'");
                }
            }
        }

        // Keeps CrystalCount, which casts the number of crystals minus 1, within 0 to 2.
        if (crystals.Count is < 1 or > 3)
            throw new ContentException(file, 0, $"has {crystals.Count} crystals, expected 1 to 3");
        if (enemies.Count == 0)
            throw new ContentException(file, 0, "has no enemy spawn point");
        template.lightStoneSpawnPoints = [.. crystals];
        template.enemySpawnPoints = [.. enemies];
        template.enemySpawnDirections = [.. directions];
        template.collectibleSpawnPoints = [.. collectibles];
        template.breakableSpawnPoints = [.. breakables];
        template.singleThornSpawnPoints = [.. singles];
        template.doubleThornSpawnPoints = [.. doubles];
        template.tripleThornSpawnPoints = [.. triples];
        template.wallEnemySpawnPoints = [.. wallEnemies];
        template.barrelSpawnPoints = [.. barrels];
        template.barrelExitPoints = [.. exits];
        return template;
    }
}
