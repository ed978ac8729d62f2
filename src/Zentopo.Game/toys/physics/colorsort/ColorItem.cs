using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;
using Zentopo.Engine.UI;

namespace Zentopo.Game.Toys.ColorSort;

/// <summary>
/// One colour tile of the row. Dragged, it floats above the row following the pointer while an
/// empty placeholder keeps its place in the row, moving to where the tile's x falls among the
/// row's children; let go, the tile takes the placeholder's place and the row is checked.
/// </summary>
public sealed class ColorItem : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The row the tile belongs to (its parent when the scene starts, unless set).</summary>
    public Transform? parentPlace;

    /// <summary>Keeps the dragged tile's place in the row during a drag.</summary>
    [NotSceneValue] public GameObject? placeHolder;

    [NotSceneValue] public Transform? thisTrans;
    [NotSceneValue] public Camera? mainCamera;

    /// <summary>The tile's own material: its colour is the tile's colour.</summary>
    public Material? _imageColor;

    /// <summary>The interface root the tile floats under while dragged.</summary>
    Transform? _floatRoot;

    /// <summary>The pointer that holds the tile: a second finger on the same tile is ignored.</summary>
    int _pointer;

    protected override void Start()
    {
        thisTrans = transform;
        mainCamera = engine.MainCamera;
        parentPlace ??= transform.parent;
        _floatRoot = transform.root;
    }

    /// <summary>Sets the tile's colour.</summary>
    public void OnReset(Color color)
    {
        if (_imageColor is not null) _imageColor.color = color;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        var row = parentPlace;
        if (row is null || thisTrans is null || placeHolder is not null) return;
        _pointer = eventData.pointerId;
        var holder = new GameObject(engine, "Place Holder");
        var rect = holder.AddComponent<RectTransform>();
        rect.localScale = Vector3.One;
        int index = thisTrans.GetSiblingIndex();
        thisTrans.SetParent(_floatRoot ?? row.root, true);
        thisTrans.SetAsLastSibling();
        rect.SetParent(row, false);
        rect.SetSiblingIndex(index);
        placeHolder = holder;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (placeHolder is null || thisTrans is null || parentPlace is null || eventData.pointerId != _pointer) return;
        // The canvas is the plane the tile moves in: its points are the pointer's screen points.
        thisTrans.position = new Vector3(eventData.position, 0f);
        float x = thisTrans.position.X;
        int index = parentPlace.childCount;
        for (int i = 0; i < parentPlace.childCount; i++)
        {
            if (parentPlace.GetChild(i).position.X > x)
            {
                index = i;
                break;
            }
        }
        // Counting the placeholder itself: moving it right past its own slot takes one index less.
        int current = placeHolder.transform.GetSiblingIndex();
        if (index > current) index--;
        placeHolder.transform.SetSiblingIndex(index);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (thisTrans is null || parentPlace is null) return;
        if (placeHolder is not null && eventData.pointerId != _pointer) return;
        thisTrans.SetParent(parentPlace, false);
        if (placeHolder is null) return;
        thisTrans.SetSiblingIndex(placeHolder.transform.GetSiblingIndex());
        // Settles into its place with a small give.
        thisTrans.localScale = new Vector3(ColorSortTuning.DropScale);
        thisTrans.TweenScale(1f, ColorSortTuning.DropSeconds);
        placeHolder.transform.SetParent(null, false);
        Destroy(placeHolder);
        placeHolder = null;
        ColorController.Instance?.CheckComplete();
    }
}
