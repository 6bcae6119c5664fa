using Shardkeep.Game.Levels;

namespace Shardkeep.Game.Autoplay;

/// <summary>
/// The standing surfaces of an arena and which ones the hero can reach from which: a jump up of at
/// most three rows and two columns beyond a run's end, a jump across a gap of three, or a fall
/// from an end to anything lower. Routes are worked out once, when the level is read.
/// </summary>
public sealed class PlatformMap
{
    public const int MAX_JUMP_ROWS = 3;
    public const int MAX_JUMP_UP_GAP = 2;
    public const int MAX_JUMP_ACROSS_GAP = 3;

    private readonly List<PlatformSurface> surfaces = [];

    // nextHop[from * count + to]: the surface to go to first on the way, -1 when out of reach.
    private readonly int[] nextHop;
    private readonly bool[] blocked;
    private readonly int[] firstStep;
    private readonly Queue<int> queue;

    public PlatformMap(LevelTemplateInfo template)
    {
        ArgumentNullException.ThrowIfNull(template);
        // The side walls stand in columns 0 and 29; the floor is every column between them.
        surfaces.Add(new PlatformSurface(0, 1, LevelTemplateInfo.GRID_WIDTH - 2));
        for (var row = 1; row < LevelTemplateInfo.GRID_HEIGHT - 1; row++)
        {
            var start = -1;
            for (var x = 1; x <= LevelTemplateInfo.GRID_WIDTH - 1; x++)
            {
                var tile = x < LevelTemplateInfo.GRID_WIDTH - 1 && template.IsTileAt(x, row) && !template.IsTileAt(x, row + 1);
                if (tile && start < 0)
                    start = x;
                else if (!tile && start >= 0)
                {
                    surfaces.Add(new PlatformSurface(row, start, x - 1));
                    start = -1;
                }
            }
        }
        nextHop = new int[surfaces.Count * surfaces.Count];
        blocked = new bool[surfaces.Count * surfaces.Count];
        firstStep = new int[surfaces.Count];
        queue = new Queue<int>(surfaces.Count);
        FindRoutes();
    }

    private void FindRoutes()
    {
        Array.Fill(nextHop, -1);
        for (var from = 0; from < surfaces.Count; from++)
        {
            Array.Fill(firstStep, -1);
            firstStep[from] = from;
            queue.Enqueue(from);
            while (queue.Count > 0)
            {
                var at = queue.Dequeue();
                for (var to = 0; to < surfaces.Count; to++)
                {
                    if (firstStep[to] >= 0 || blocked[at * surfaces.Count + to] || !CanMove(surfaces[at], surfaces[to]))
                        continue;
                    firstStep[to] = at == from ? to : firstStep[at];
                    queue.Enqueue(to);
                }
            }
            for (var to = 0; to < surfaces.Count; to++)
                nextHop[from * surfaces.Count + to] = firstStep[to];
        }
    }

    /// <summary>
    /// Takes the move from one surface to the other out of every route: a move the map allows but
    /// the level's shape foils (a platform above that catches the jump), found by trying it.
    /// </summary>
    public void Block(int from, int to)
    {
        if (blocked[from * surfaces.Count + to])
            return;
        blocked[from * surfaces.Count + to] = true;
        HasBlockedMoves = true;
        FindRoutes();
    }

    /// <summary>True once a move has been taken out by <see cref="Block"/>.</summary>
    public bool HasBlockedMoves { get; private set; }

    /// <summary>Puts every move taken out back into the routes.</summary>
    public void Unblock()
    {
        if (!HasBlockedMoves)
            return;
        Array.Clear(blocked);
        HasBlockedMoves = false;
        FindRoutes();
    }

    public IReadOnlyList<PlatformSurface> Surfaces => surfaces;

    /// <summary>True when one move (a jump or a fall) takes the hero from <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static bool CanMove(PlatformSurface from, PlatformSurface to)
    {
        if (from == to)
            return false;
        var rise = to.Row - from.Row;
        var gap = from.GapTo(to);
        if (rise > 0)
            return rise <= MAX_JUMP_ROWS && gap <= MAX_JUMP_UP_GAP;
        if (rise == 0)
            return gap <= MAX_JUMP_ACROSS_GAP;
        // A fall leaves from an end, so a lower run hidden wholly under this one is reached by
        // stepping off and steering back in the air.
        return true;
    }

    /// <summary>The first surface on the way from one to the other; the target itself when next to it, -1 when unreachable.</summary>
    public int NextStep(int from, int to) => nextHop[from * surfaces.Count + to];

    /// <summary>The surface the feet at (<paramref name="x"/>, <paramref name="feetY"/>) stand on, or the nearest one below them.</summary>
    public int SurfaceUnder(float x, float feetY)
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < surfaces.Count; i++)
        {
            var surface = surfaces[i];
            if (surface.FeetY > feetY + 0.3f)
                continue;
            var dx = x < surface.MinX ? surface.MinX - x : x > surface.MaxX ? x - surface.MaxX : 0f;
            var distance = dx * 4f + (feetY - surface.FeetY);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = i;
            }
        }
        return best;
    }
}
