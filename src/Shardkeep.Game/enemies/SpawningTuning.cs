/*
 * Reads the spawner's numbers from JSON and refuses them unless each one is in range. Load finds
 * the file and gives its text to Parse, which converts it and runs the checks, so a record
 * returned by either has passed them all; the constructor itself checks nothing. A broken rule
 * surfaces as a ContentException with the file, the line and the rule.
 */
using Shardkeep.Engine.Content;
using Shardkeep.Game.Core;
using Shardkeep.Game.Levels;

namespace Shardkeep.Game.Enemies;

/// <summary>The level spawner's periods, limits and difficulty steps, as read from assets/data/spawning.json.</summary>
public sealed record SpawningTuning(
    int wallEnemySpawnPeriod,
    int barrelSpawnPeriod,
    int surpriseBoxSpawnPeriod,
    int surpriseBoxSpawnPeriodInterval,
    int bigReaperSpawnPeriod,
    int maxAllowedNumberOfEnemiesInTheScene,
    int barrelsNumberOnStagelimit,
    int difficultyStepSeconds,
    float healthFactorStep,
    float walkSpeedFactorStep,
    float damageFactorStep,
    float spawningPeriodStep,
    float minSpawningPeriod)
{
    public const string SPAWNING_FILE = "data/spawning.json";

    public static SpawningTuning Load(string assetsRoot)
    {
        var path = Path.Combine(assetsRoot, SPAWNING_FILE);
        if (!File.Exists(path))
            throw new ContentException(path, 0, "the spawning data file is missing");
        return Parse(path, WorldCatalog.ReadText(path));
    }

    public static SpawningTuning Parse(string file, string json)
    {
        var tuning = DataFileOptions.Read<SpawningTuning>(file, json, out var lines);
        if (tuning is null)
            throw new ContentException(file, 1, "the spawning data file is empty");

        // Throws at the first broken rule, so later ones are not reported in the same run. The
        // field name also finds the line: a barrelSpawnPeriod of 0 gives "barrelSpawnPeriod: must
        // be above 0".
        void Require(bool holds, string field, string rule)
        {
            if (!holds)
                throw new ContentException(file, lines.LineOf(field), $"{field}: {rule}");
        }
        const string AboveZero = "must be above 0";
        const string NotNegative = "must be 0 or more";
        Require(tuning.wallEnemySpawnPeriod > 0, nameof(wallEnemySpawnPeriod), AboveZero);
        Require(tuning.barrelSpawnPeriod > 0, nameof(barrelSpawnPeriod), AboveZero);
        Require(tuning.surpriseBoxSpawnPeriod > 0, nameof(surpriseBoxSpawnPeriod), AboveZero);
        // 0 is allowed here, unlike for the periods around it.
        Require(tuning.surpriseBoxSpawnPeriodInterval >= 0, nameof(surpriseBoxSpawnPeriodInterval), NotNegative);
        Require(tuning.bigReaperSpawnPeriod > 0, nameof(bigReaperSpawnPeriod), AboveZero);
        Require(tuning.maxAllowedNumberOfEnemiesInTheScene > 0, nameof(maxAllowedNumberOfEnemiesInTheScene), AboveZero);
        Require(tuning.barrelsNumberOnStagelimit > 0, nameof(barrelsNumberOnStagelimit), AboveZero);
        Require(tuning.difficultyStepSeconds > 0, nameof(difficultyStepSeconds), AboveZero);
        Require(IsSteady(tuning.healthFactorStep), nameof(healthFactorStep), NotNegative);
        Require(IsSteady(tuning.walkSpeedFactorStep), nameof(walkSpeedFactorStep), NotNegative);
        Require(IsSteady(tuning.damageFactorStep), nameof(damageFactorStep), NotNegative);
        Require(IsSteady(tuning.spawningPeriodStep), nameof(spawningPeriodStep), NotNegative);
        // The finite test is needed because infinity is above 0; NaN already fails the comparison.
        Require(tuning.minSpawningPeriod > 0f && float.IsFinite(tuning.minSpawningPeriod), nameof(minSpawningPeriod), AboveZero);
        return tuning;
    }

    /// <summary>
    /// 0 passes, NaN fails the comparison and infinity fails IsFinite.
    /// </summary>
    private static bool IsSteady(float step) => step >= 0f && float.IsFinite(step);
}
