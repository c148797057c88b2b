using System.Numerics;
using Engine.Backend;
using Engine.Objects;
using Engine.UI;
using TessaroApp.Shell.UI;

namespace TessaroApp.Game.Menu;

/// <summary>
/// Builds a scene's menu panel in code: a full-screen dimmer that answers <see cref="MenuItem.CloseMenu"/> when
/// tapped and, on it, the one-column grid of the command buttons; and the button template.
/// </summary>
public static class GameMenuPanel
{
    /// <summary>The resource path of the button template.</summary>
    public const string ItemTemplatePath = "GameMenuItem";

    /// <summary>The sort order of the menu's own canvas: above the screens, below dialogs.</summary>
    public const int CanvasSortOrder = 60;

    /// <summary>The grid's vertical spacing at rest (the controller's default).</summary>
    public const float RestSpacingY = 50f;

    /// <summary>The size of one button in canvas units.</summary>
    public static readonly Vector2 ItemSize = new(440f, 66f);

    /// <summary>Builds the panel under a canvas of its own and returns its controller (hidden after it wakes).</summary>
    public static GameMenuController Create()
    {
        var canvasObject = new GameObject("MenuCanvas");
        canvasObject.AddComponent<Canvas>(c => c.SortOrder = CanvasSortOrder);
        canvasObject.AddComponent<CanvasFit>();
        var root = new GameObject("GameMenu", canvasObject);
        root.AddComponent<RectTransform>(r => r.Stretch());
        var outButton = UiParts.Dimmer(root, "Frame");
        var frame = outButton.GameObject;

        var gridObject = new GameObject("Grid", frame);
        gridObject.AddComponent<RectTransform>(r =>
        {
            r.SizeDelta = new Vector2(ItemSize.X, 700f);
        });
        var grid = gridObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = ItemSize;
            g.SpacingY = RestSpacingY;
            g.Constraint = GridConstraint.FixedColumnCount;
            g.ConstraintCount = 1;
            g.ChildAlignment = TextAlignment.MiddleCenter;
        });
        var controller = root.AddComponent<GameMenuController>(c => c.GridLayoutGroup = grid);
        outButton.OnClick.AddListener(controller.OnMenuCancelClick);
        return controller;
    }

    /// <summary>The button template (registered at the first call): a button with an image and a child label.</summary>
    public static Template LoadItemTemplate()
    {
        if (Resources.Load<Template>(ItemTemplatePath) is { } template)
        {
            return template;
        }

        template = new Template(ItemTemplatePath, BuildItem);
        Resources.RegisterTemplate(ItemTemplatePath, template);
        return template;
    }

    private static void BuildItem(GameObject o)
    {
        o.AddComponent<RectTransform>(r => r.SizeDelta = ItemSize);
        o.AddComponent<Image>(i => i.Color = Theme.Button);
        o.AddComponent<Button>();
        UiParts.FillLabel(o, "Text", Theme.ButtonText, Theme.TextOnDark);
        o.AddComponent<GameMenuItemController>();
    }
}
