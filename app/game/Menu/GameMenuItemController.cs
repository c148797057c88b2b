using Engine.Objects;
using Engine.Tweens;
using Engine.UI;
using TessaroCore.Ports;

namespace TessaroApp.Game.Menu;

/// <summary>One button of the menu: its command, its label and the fade-in of its image when shown.</summary>
public sealed class GameMenuItemController : Component
{
    private bool _isInitialized;
    private Button? _button;
    private Image? _image;
    private Action? _click;

    /// <summary>The command of the button.</summary>
    public MenuItem MenuItem { get; private set; }

    /// <summary>The label's key for a command.</summary>
    public static string GetLabelKey(MenuItem item) => $"MenuItem_{item}";

    /// <summary>Binds the button to <paramref name="item"/>: a click calls <paramref name="action"/> with it; runs once.</summary>
    public void Initialize(MenuItem item, Action<MenuItem> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (_isInitialized)
        {
            return;
        }

        MenuItem = item;
        _button = GameObject.GetComponent<Button>() ?? throw new InvalidOperationException("A menu button needs a button.");
        _image = GameObject.GetComponent<Image>();
        _click = () => action(item);
        _button.OnClick.AddListener(_click);
        if (GameObject.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.Content = GetLabelKey(item).GetLocalized() ?? item.ToString();
        }

        SetImageAlpha(0f);
        _isInitialized = true;
    }

    /// <summary>Fades the button's image in over <paramref name="duration"/> seconds.</summary>
    public Tween? Show(float duration, Ease ease)
    {
        if (_image is not { } image)
        {
            return null;
        }

        SetImageAlpha(0f);
        return Tweening.To(() => image.Color.A, SetImageAlpha, 1f, duration)
            .SetEase(ease)
            .SetLink(GameObject)
            .Play();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        _button?.OnClick.RemoveAllListeners();
    }

    private void SetImageAlpha(float alpha)
    {
        if (_image is { } image)
        {
            image.Color = image.Color.WithAlpha(alpha);
        }
    }
}
