using System.Numerics;
using Tetherdash.Platform;

namespace Tetherdash.Game.Core;

/// <summary>One racer's line in the race standings; the race world keeps the list sorted by progress.</summary>
public sealed class PlayerScoreData
{
    /// <summary>Progress: the racer's z along the track; the sort key.</summary>
    public float pos;
    /// <summary>Racer id: 0 to 3 for bots, 4 for the player.</summary>
    public int id;
    public string name = "";
    public Color col;
    /// <summary>Stars awarded for the racer's place.</summary>
    public int reward;
    /// <summary>Racer position minus player position (bots only).</summary>
    public Vector3 delta_pos;
    /// <summary>1-based place, written every live step.</summary>
    public int race_place;
    /// <summary>Eliminated in an earlier stage of this race.</summary>
    public bool isOutOfRace;

    public void Init(int _id, string _name, Color _col)
    {
        id = _id;
        name = _name;
        col = _col;
        pos = 0f;
        reward = 0;
        delta_pos = Vector3.Zero;
        race_place = 0;
        isOutOfRace = false;
    }

    /// <summary>Larger progress first; equal progress compares equal.</summary>
    public static int SortByScore(PlayerScoreData p1, PlayerScoreData p2) => -p1.pos.CompareTo(p2.pos);

    /// <summary>
    /// Sorts in place by <see cref="SortByScore"/>, keeping the previous order of equal records (an
    /// insertion sort: the list holds five records and is nearly sorted from step to step).
    /// </summary>
    public static void StableSort(List<PlayerScoreData> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && SortByScore(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    public override string ToString() => $"{id} '{name}' pos {pos:0.##} place {race_place}{(isOutOfRace ? " out" : "")}";
}
