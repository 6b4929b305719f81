/*
 * Builds four bars once under a root object that starts hidden, then moves and stretches them on
 * demand. Show wakes the root and lays the bars out only when the rectangle differs from the last
 * one; Hide just switches the root off, so the layout survives until the next Show.
 */
using System.Numerics;
using DigRace.Platform.Presentation;
using DigRace.Platform.Scenes;

namespace DigRace.Game.Editor;

/// <summary>Four thin bars around a rectangle of cells, drawn over the field: the cursor, a selection, a fault.</summary>
internal sealed class OutlineFrame
{
    private readonly SceneObject _root;
    private readonly SceneObject[] _bars = new SceneObject[4];
    private readonly float _thickness;
    /// <summary>
    /// NaN equals nothing, itself included, so the first Show cannot match and must place the bars.
    /// </summary>
    private (float, float, float, float) _shown = (float.NaN, 0, 0, 0);

    public OutlineFrame(Scene scene, SceneObject parent, string name, Color color, float thickness, float z)
    {
        _thickness = thickness;
        _root = scene.CreateObject(name, parent);
        _root.LocalPosition = new Vector3(0f, 0f, z);
        var material = new Material(name, color);
        for (var i = 0; i < 4; i++)
        {
            _bars[i] = scene.CreateObject(name + " bar", _root);
            _bars[i].AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        }
        _root.SetActive(false);
    }

    /// <summary>Shows the frame around the cells from (<paramref name="left"/>, <paramref name="top"/>) to (<paramref name="right"/>, <paramref name="bottom"/>), in field units.</summary>
    public void Show(float left, float top, float right, float bottom)
    {
        // Comes before the early return, or a hidden frame shown again at the same cells would
        // stay hidden.
        if (!_root.ActiveSelf) _root.SetActive(true);
        if (_shown == (left, top, right, bottom)) return;
        _shown = (left, top, right, bottom);
        // Cells are centred on whole numbers and rows grow downward: cell (2, 3) alone gives x 1.5
        // to 2.5, y -2.5 to -3.5.
        var (x0, x1, y0, y1) = (left - 0.5f, right + 0.5f, -(top - 0.5f), -(bottom + 0.5f));
        var (width, height, t) = (x1 - x0, y0 - y1, _thickness);
        // The added thickness carries each bar half a thickness past both ends, which fills the
        // corners.
        Place(_bars[0], new Vector3((x0 + x1) * 0.5f, y0, 0f), new Vector3(width + t, t, t));
        Place(_bars[1], new Vector3((x0 + x1) * 0.5f, y1, 0f), new Vector3(width + t, t, t));
        Place(_bars[2], new Vector3(x0, (y0 + y1) * 0.5f, 0f), new Vector3(t, height + t, t));
        Place(_bars[3], new Vector3(x1, (y0 + y1) * 0.5f, 0f), new Vector3(t, height + t, t));
    }

    public void Hide()
    {
        if (_root.ActiveSelf) _root.SetActive(false);
    }

    private static void Place(SceneObject bar, Vector3 position, Vector3 size)
    {
        bar.LocalPosition = position;
        bar.LocalScale = size;
    }
}
