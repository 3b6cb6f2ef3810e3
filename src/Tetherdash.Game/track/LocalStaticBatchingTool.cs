using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>
/// Merges the static meshes of its own object at its first frame: all of them plainly, or (without
/// <see cref="isCombineAll"/>) the active ones not tagged "no_batch". A positive <see cref="RenderOrder"/>
/// is given to the active meshes first as their draw order.
/// </summary>
public class LocalStaticBatchingTool : Component
{
    /// <summary>Draw order for the meshes; -1 (or any value of 0 or less) leaves theirs.</summary>
    public int RenderOrder = -1;
    public bool isCombineAll = true;
    /// <summary>The meshes collected for the merge, dropped once merged.</summary>
    public List<GameObject>? gos;

    protected override void Start() => CombineNow();

    /// <summary>The first frame's merge; exposed so a build can merge at once.</summary>
    public void CombineNow()
    {
        if (isCombineAll)
        {
            if (RenderOrder > 0) ForEachActiveMesh(r => r.SortingOrder = RenderOrder);
            StaticBatching.Combine(GameObject);
            return;
        }
        gos = [];
        ForEachActiveMesh(r =>
        {
            if (RenderOrder > 0) r.SortingOrder = RenderOrder;
            if (!r.GameObject.CompareTag(LevelStaticBatchingTool.NO_BATCH_TAG)) gos.Add(r.GameObject);
        });
        if (gos.Count > 0) StaticBatching.Combine(gos, GameObject);
        gos = null;
    }

    void ForEachActiveMesh(Action<MeshRenderer> action)
    {
        foreach (var go in GameObject.SelfAndDescendants())
            if (go != GameObject && go.ActiveInHierarchy && go.GetComponent<MeshRenderer>() is { Mesh: not null } r) action(r);
    }
}
