/*
 * Plays a growing, fading ring at each press of the left mouse button. Update passes the pointer
 * position to Spawn, which takes an idle ring from the cache or creates one, animates it and
 * queues it again when the animation ends. Initialize must run first, as it creates the object
 * that polls the input and parents the rings.
 */
using System.Numerics;
using Kestrune.Engine;
using Kestrune.Engine.Tweening;

namespace Kestrune;

/// <summary>Shows a short effect wherever the screen is touched.</summary>
public sealed class TapEffect : ScriptBehaviour
{
    public const float EffectLifetimeSecs = 0.5f;
    private static readonly Vector2 EffectSize = new(96f, 96f);

    /// <summary>
    /// Grows to the largest number of rings that were playing at once; none are removed except for
    /// reuse.
    /// </summary>
    private readonly Queue<GameObject> _cache = new();
    private readonly object _gate = new();

    public static TapEffect? Instance { get; private set; }

    [ResetOnRun]
    private static void ResetRunState() => Instance = null;

    internal int CachedCount
    {
        get
        {
            lock (_gate)
            {
                return _cache.Count;
            }
        }
    }

    public static void Initialize()
    {
        var go = ShellPrefabs.Instantiate("TapEffect");
        Instance = go.GetComponent<TapEffect>();
        EngineObject.DontDestroyOnLoad(go);
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            Spawn(Input.MousePosition);
        }
    }

    public void Spawn(Vector2 screenPosition)
    {
        GameObject effect;
        lock (_gate)
        {
            effect = _cache.Count > 0 ? _cache.Dequeue() : CreateEffect();
        }
        effect.SetActive(true);
        // The rings are children of this rectangle, so the screen point is converted to its local
        // space before it becomes a position.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPosition, out var local);
        effect.Transform.LocalPosition = new Vector3(local, 0f);
        effect.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
        var ring = effect.GetComponent<Image>()!;
        ring.Color = new Color(1f, 1f, 1f, 0.8f);
        // Scale goes from 0.4 to 1 and alpha from 0.8 to 0 side by side, so the callback comes
        // after 0.5 seconds, not 1.
        Tweens.Sequence()
            .Join(Tweens.To(() => effect.Transform.LocalScale, s => effect.Transform.LocalScale = s, Vector3.One, EffectLifetimeSecs))
            .Join(Tweens.To(() => ring.Color.A, a => ring.Color = ring.Color.WithAlpha(a), 0f, EffectLifetimeSecs))
            .AppendCallback(() =>
            {
                effect.SetActive(false);
                lock (_gate)
                {
                    _cache.Enqueue(effect);
                }
            })
            .SetLink(GameObject);
    }

    private GameObject CreateEffect()
    {
        var go = new GameObject("TapEffectRing", RectTransform);
        go.Transform.SizeDelta = EffectSize;
        var image = go.AddComponent<Image>();
        image.Sprite = KitArt.Ring;
        image.RaycastTarget = false;
        return go;
    }
}
