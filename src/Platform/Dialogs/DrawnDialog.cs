using System.Numerics;

namespace LevelCrossing.Platform;

/// <summary>
/// The two-button question drawn by the game itself, part of its own picture: a copy of <see cref="Template"/>
/// (a veil over the screen, the board <see cref="PanelName"/> with the caller's title and message, and the large
/// buttons <see cref="YesName"/> and <see cref="NoName"/>) on a canvas kept across scenes, above everything. So it
/// never takes the focus from the window, cannot outlive the game and needs nothing of the system. While it is open
/// it takes every touch and key: a touch let go on the button it went down on answers, the back key (Escape) answers
/// no and the accept key (Return) yes, and nothing under it sees any of them.
/// </summary>
public sealed class DrawnDialog : DialogService, IInputOverlay
{
    public const string Template = "Prefabs/Dialog/Dialog";
    public const string CanvasName = "Dialogs";
    public const string PanelName = "Dialog_Panel";
    public const string YesName = "Dialog_Yes";
    public const string NoName = "Dialog_No";
    /// <summary>Above everything, the scene-change cover (1000) included: a question asked while the scene changes
    /// is not hidden under the cover.</summary>
    public const int SortingOrder = 1100;
    const float PressedScale = 0.94f, GrowFrom = 0.9f, GrowSeconds = 0.12f;

    SceneObject? _canvas, _view;
    BoxHitArea? _yes, _no, _pressed;
    int _pressedFinger;

    DrawnDialog(Engine engine) : base(engine) { }

    /// <summary>The dialog of <paramref name="world"/>: set as its dialog service and as the top input overlay.</summary>
    public static DrawnDialog Install(Engine world)
    {
        var dialog = new DrawnDialog(world);
        world.SetService<IDialogService>(dialog);
        world.Input.AddOverlay(dialog, SortingOrder);
        return dialog;
    }

    protected override void Open(string title, string message, string positive, string negative)
    {
        var view = MakeView(title, message, positive, negative);
        if (view is null)
        {
            Log.Error($"the question '{message}' cannot be shown (template '{Template}' is missing or incomplete); it is answered {negative}");
            Answered(false);
            return;
        }
        _view = view;
        if (view.FindChild(PanelName) is { } panel)
        {
            panel.LocalScale = new Vector3(GrowFrom, GrowFrom, 1);
            Tween.Scale(panel, Vector3.One, GrowSeconds).SetRealTime().SetLink(panel);
        }
    }

    public bool Take(IReadOnlyList<Touch> touches, bool backKeyDown, bool acceptKeyDown)
    {
        if (_view == null) return false;
        if (backKeyDown || acceptKeyDown)
        {
            // Both at once is taken as no: the question is left unaccepted.
            Answer(!backKeyDown);
            return true;
        }
        for (int i = 0; i < touches.Count && _view != null; i++)
        {
            var t = touches[i];
            if (t.Phase == TouchPhase.Began && _pressed == null) Press(t);
            else if (_pressed != null && t.FingerId == _pressedFinger && t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                var button = _pressed;
                Press(null);
                if (t.Phase == TouchPhase.Ended && button.Contains(t.Position)) Answer(button == _yes);
            }
        }
        return true;
    }

    void Press(Touch? touch)
    {
        if (_pressed != null) _pressed.SceneObject.LocalScale = Vector3.One;
        _pressed = null;
        if (touch is not { } t) return;
        _pressed = _yes != null && _yes.Contains(t.Position) ? _yes : _no != null && _no.Contains(t.Position) ? _no : null;
        if (_pressed == null) return;
        _pressedFinger = t.FingerId;
        _pressed.SceneObject.LocalScale = new Vector3(PressedScale, PressedScale, 1);
    }

    void Answer(bool yes)
    {
        var view = _view;
        _view = null;
        _yes = _no = _pressed = null;
        if (view != null)
        {
            view.SetActive(false);
            SceneObject.Destroy(view);
        }
        Answered(yes);
    }

    /// <summary>A copy of the template on the dialog's canvas with the texts filled in; none when the template or
    /// one of its buttons is missing.</summary>
    SceneObject? MakeView(string title, string message, string positive, string negative)
    {
        var template = Assets.LoadTemplate(Template);
        if (template is null) return null;
        var view = SceneObject.Instantiate(template, Canvas());
        _yes = view.FindChild($"{PanelName}/{YesName}")?.GetComponent<BoxHitArea>();
        _no = view.FindChild($"{PanelName}/{NoName}")?.GetComponent<BoxHitArea>();
        if (_yes == null || _no == null)
        {
            _yes = _no = null;
            SceneObject.Destroy(view);
            return null;
        }
        SetText(view, $"{PanelName}/{YesName}/Label", positive);
        SetText(view, $"{PanelName}/{NoName}/Label", negative);
        SetText(view, $"{PanelName}/Message", message);
        var titleObject = view.FindChild($"{PanelName}/Title");
        if (titleObject is not null && string.IsNullOrWhiteSpace(title))
        {
            titleObject.SetActive(false);
            if (view.FindChild($"{PanelName}/Message") is { } m) GrowUpTo(m, titleObject);
        }
        else SetText(view, $"{PanelName}/Title", title);
        return view;
    }

    /// <summary>Without a title the message takes the title's room as well: its rectangle reaches up to the title's top.</summary>
    static void GrowUpTo(SceneObject message, SceneObject title)
    {
        if (message.Rect is not { } m || title.Rect is not { } t) return;
        float top = title.LocalPosition.Y + t.Size.Y / 2, bottom = message.LocalPosition.Y - m.Size.Y / 2;
        m.Size = new Vector2(m.Size.X, top - bottom);
        message.LocalPosition = message.LocalPosition with { Y = (top + bottom) / 2 };
    }

    static void SetText(SceneObject view, string path, string value)
    {
        if (view.FindChild(path)?.GetComponent<Text>() is { } text) text.Value = value;
    }

    SceneObject Canvas()
    {
        if (_canvas != null) return _canvas;
        var o = SceneObject.Create(CanvasName);
        SceneObject.DontDestroyOnLoad(o);
        o.Rect = new RectBox();
        o.AddComponent<Canvas>().SortingOrder = SortingOrder;
        o.AddComponent<CanvasScaler>();
        _canvas = o;
        return o;
    }
}
