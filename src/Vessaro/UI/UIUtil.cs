using System.Numerics;
using Vessaro.Core;
using Vessaro.Engine;

namespace Vessaro.UI;

/// <summary>
/// Interface helpers. The item-view pools keep a grid of cell views in step with a data list: cells
/// keep their order and identity from index 0, a longer list takes new cells from the object pool, a
/// shorter one gives the tail back. Cells hear only <c>Show</c>, <c>OnShow</c> (once, when the view is
/// added), <c>SetParent</c>, <c>OnData</c> (a new array of the item and the caller's extras) and
/// <c>OnRelease</c>; a reused cell is re-armed from its <c>Show</c> and <c>OnData</c> alone.
/// </summary>
public static partial class UIUtil
{
    /// <summary>Brings <paramref name="itemList"/> in step with <paramref name="data"/>; a null list recycles every cell.</summary>
    public static void CreateObjectPool<TData, TView>(List<TData>? data, List<TView>? itemList, object? parentObject,
        string name, string url, UIViewBase? parentClass, params object?[] par) where TView : UIViewBase, new()
    {
        if (data == null)
        {
            if (itemList != null) CollectObject(itemList);
            return;
        }
        if (itemList == null) return;
        par ??= Array.Empty<object?>();
        var count = data.Count;
        var have = itemList.Count;
        var n = Math.Max(count, have);
        List<TView>? remove = null;
        for (var i = 0; i < n; i++)
        {
            if (i >= count)
            {
                (remove ??= new List<TView>()).Add(itemList[i]);
                continue;
            }
            TView? cell;
            if (i < have) cell = itemList[i];
            else
            {
                cell = NewCell<TView>(parentObject, name, url);
                if (cell == null) continue;
                cell.Show();
                cell.SetParent(parentClass);
                itemList.Add(cell);
            }
            cell.OnData([data[i], par]);
        }
        if (remove == null) return;
        foreach (var cell in remove)
        {
            GiveBack(cell);
            itemList.Remove(cell);
        }
    }

    /// <summary>Binds one item to <paramref name="itemView"/>, or to a new pooled cell when it is null; keep the cell it returns.</summary>
    public static TView? CreateObjectPool<TData, TView>(TData data, TView? itemView, object? parentObject,
        string name, string url, UIViewBase? parentClass, params object?[] par) where TView : UIViewBase, new()
    {
        var cell = itemView != null && SceneObject.IsAlive(itemView) ? itemView : NewCell<TView>(parentObject, name, url);
        if (cell == null) return null;
        cell.Show();
        cell.SetParent(parentClass);
        cell.OnData([data, par ?? Array.Empty<object?>()]);
        return cell;
    }

    /// <summary>Gives every cell back to the object pool and empties the list.</summary>
    public static void CollectObject<TView>(List<TView>? itemList) where TView : UIViewBase
    {
        if (itemList == null) return;
        foreach (var cell in itemList) GiveBack(cell);
        itemList.Clear();
    }

    public static void CollectObject(UIViewBase? itemView) => GiveBack(itemView);

    private static TView? NewCell<TView>(object? parentObject, string name, string url) where TView : UIViewBase, new()
    {
        var go = GameObjectPool.instance.CreateObject(GameObjectPool.RESTYPE.Prefab, name, urlName: url);
        if (go == null) return null;
        var parent = EventTriggerListener.ObjectOf(parentObject)?.transform;
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localScale = Vector3.One;
        go.transform.localPosition = Vector3.Zero;
        go.transform.localRotationZ = 0f;
        var view = go.GetComponent<TView>();
        if (view == null)
        {
            view = go.AddComponent<TView>();
            view.OnShow();
        }
        return view;
    }

    private static void GiveBack(UIViewBase? cell)
    {
        if (cell == null || !SceneObject.IsAlive(cell)) return;
        try { cell.OnRelease(); }
        catch (Exception e) { Loger.Error("====" + cell.GetType().Name + ".OnRelease failed: " + e); }
        GameObjectPool.instance.CollectObject(cell.gameObject, true);
    }
}
