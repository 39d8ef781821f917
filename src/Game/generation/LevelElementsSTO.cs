using CustomRandom;
using Slingsong.Engine;

namespace Slingsong.Game.Generation;

/// <summary>
/// The catalogue of platform families and the weighted choice of one family
/// per row. Entry 0 of <see cref="levelPlatforms"/> is the fallback family.
/// Designer data from levels/catalogue.json; the run-time fields are reset per
/// level by <see cref="Initial"/> and recomputed at the first platform row.
/// </summary>
public sealed class LevelElementsSTO
{
    /// <summary>All families in designer order; entry 0 is the fallback.</summary>
    public List<LevelPlatformSTO> levelPlatforms = new();

    /// <summary>Run time: the families of the current level have been gathered and sorted.</summary>
    public bool isNormalized;

    /// <summary>Run time: the families available at the current level, by ascending weight.</summary>
    public List<LevelPlatformSTO> SortedPlatfomrsByPercentage = new();

    /// <summary>Run time: 100 divided by the sum of the available families' weights.</summary>
    public float percentageMultiplier;

    /// <summary>Run time: the template of the last choice.</summary>
    public SceneObject? output;

    public void Initial()
    {
        isNormalized = false;
        for (var i = 0; i < levelPlatforms.Count; i++) levelPlatforms[i].lastRow = 0;
    }

    public SceneObject? GetPlatform(int seed, int row, int level)
    {
        if (!isNormalized)
        {
            FindAndSortAvailablePlatforms(level);
            isNormalized = true;
        }

        var draw = RandomGenerator.Random((float)(seed + 1), (float)(seed + level));

        // The data keeps entry 0 available from level 1, so the sorted list is never
        // empty; should it be, the fallback family answers rather than nothing.
        if (SortedPlatfomrsByPercentage.Count == 0 && levelPlatforms.Count > 0) output = levelPlatforms[0].gameObject;

        var sum = 0f;
        for (var i = 0; i < SortedPlatfomrsByPercentage.Count; i++)
        {
            var family = SortedPlatfomrsByPercentage[i];
            output = levelPlatforms[0].gameObject;
            var share = family.probability / 100f;
            var weighted = share * percentageMultiplier;
            sum = sum + weighted;
            // A resting family passes the choice on to the next one in the sorted order.
            if (draw <= sum && (family.lastRow < 1 || family.gap + family.lastRow < row))
            {
                output = family.gameObject;
                family.lastRow = Math.Max(row, 1);
                return output;
            }
        }
        // The drawn family and all after it rest (or rounding left the draw above the
        // last sum): the fallback family, without recording a row for it.
        return output;
    }

    public void FindAndSortAvailablePlatforms(int level)
    {
        var sorted = SortedPlatfomrsByPercentage;
        sorted.Clear();
        var total = 0f;
        for (var i = 0; i < levelPlatforms.Count; i++)
        {
            var family = levelPlatforms[i];
            if (family.firstLevel > level) continue;
            if (family.getPercentageFromCurve) family.probability = family.probabilityCurve.Evaluate((float)level);
            sorted.Add(family);
            total = total + family.probability;
        }
        percentageMultiplier = 100f / total;

        // Insertion sort: stable (equal weights keep the designer order) and allocation-free.
        for (var i = 1; i < sorted.Count; i++)
        {
            var item = sorted[i];
            var j = i - 1;
            while (j >= 0 && sorted[j].probability > item.probability)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = item;
        }
    }
}
