using System.Globalization;

namespace Kestrune;

/// <summary>Gives the canvas on its object a sorting order from a named layer plus an offset.</summary>
public sealed class CanvasOrder : ScriptBehaviour
{
    public enum Layer
    {
        Background = 0,
        MiddleGround1 = 100,
        MiddleGround2 = 200,
        Foreground = 300,
        Story = 400,
        Dialog = 500,
    }

    private Layer _layer;
    private bool _enabled = true;
    private int _orderInLayer;

    /// <summary>Whether the order is applied; hides the component switch on purpose, since an inactive order
    /// must leave the canvas as it is rather than stop a behaviour that does nothing per frame.</summary>
    public new bool Enabled { get => _enabled; set { _enabled = value; Apply(); } }
    public Layer CanvasLayer { get => _layer; set { _layer = value; Apply(); } }
    public int OrderInLayer { get => _orderInLayer; set { _orderInLayer = value; Apply(); } }

    public int SortingOrder => (int)_layer + _orderInLayer;

    protected override void Awake() => Apply();

    private void Apply()
    {
        if (!_enabled || GetComponent<Canvas>() is not { } canvas)
        {
            return;
        }
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortingOrder;
    }
}
