using Throng.Engine.Core;
using Throng.Engine.UI;
using Utilities;

namespace UI;

/// <summary>
/// A screen-wide curtain over the level while its scenes change: it closes when a load or swap
/// begins (the swap waits for it), stays shut until the whole new set is active and has run a
/// frame, then opens on it. It starts closed, as nothing is loaded when the game starts. Sits on a
/// screen canvas drawn over the level's own counters and under the game's screens, with an alpha
/// group; in unscaled time, so a paused game's retry still opens.
/// </summary>
public class SceneCurtain : Component, ISceneSetCover
{
    public float closeSeconds = 0.15f;
    public float openSeconds = 0.3f;

    private Canvas? _canvas;
    private AlphaGroup? _group;
    private float _alpha = 1f;
    private int _wholeFrames;

    /// <summary>0 open to 1 closed.</summary>
    public float Alpha => _alpha;

    public bool IsClosed => _alpha >= 1f;

    protected override void OnCreate()
    {
        _canvas = GetComponent<Canvas>();
        _group = GetComponent<AlphaGroup>();
        Apply();
    }

    protected override void OnEnable() => SceneSetProgress.Of(Runtime).AddCover(this);

    protected override void OnDisable() => SceneSetProgress.Of(Runtime).RemoveCover(this);

    protected override void OnLateUpdate()
    {
        float dt = Runtime.Time.UnscaledDeltaTime;
        if (!SceneSetProgress.Of(Runtime).IsWhole)
        {
            _wholeFrames = 0;
            _alpha = closeSeconds > 0f ? MathF.Min(1f, _alpha + dt / closeSeconds) : 1f;
        }
        // The set's first frame steps run in the frame after it comes alive; it is shown after them.
        else if (++_wholeFrames > 1)
        {
            _alpha = openSeconds > 0f ? MathF.Max(0f, _alpha - dt / openSeconds) : 0f;
        }
        Apply();
    }

    private void Apply()
    {
        if (_group is not null) _group.Alpha = _alpha;
        bool drawn = _alpha > 0f;
        if (_canvas is not null && _canvas.Enabled != drawn) _canvas.Enabled = drawn;
    }
}
