namespace Vessaro.Engine.Rendering;

/// <summary>
/// Makes the sprites an object is built of (a body with its weapon and trinkets) sort as one thing at the
/// object's own y, its foot line: among the other world drawables by the group's layer, order and y, and
/// among themselves by their own order. Only the sprites on the group's layer join it; one on another
/// layer (a marker drawn over everything) keeps its own place. A sprite finds its group when it is enabled.
/// </summary>
[TemplateComponent]
public sealed class SortingGroup : Component
{
    public int sortingOrder;
    [SerializeField] private int sortingLayerId = SortingLayers.DefaultId;

    public int sortingLayerID
    {
        get => sortingLayerId;
        set => sortingLayerId = value;
    }

    /// <summary>The sorting layer by name; an unknown name is logged and gives the default layer.</summary>
    public string sortingLayerName
    {
        get => SortingLayers.IdToName(sortingLayerId);
        set => sortingLayerId = SortingLayers.NameToId(value);
    }

    /// <summary>The foot line the members sort at.</summary>
    public float SortY => transform.localToWorldMatrix.M32;

    /// <summary>The nearest group at or above <paramref name="t"/> that takes in sprites of the given layer, or null.</summary>
    public static SortingGroup? Of(Transform t, int layerId)
    {
        for (Transform? at = t; at != null; at = at.parent)
        {
            var group = at.gameObject.GetComponent<SortingGroup>();
            if (group != null && group.enabled) return group.sortingLayerId == layerId ? group : null;
        }
        return null;
    }
}
