using Engine.Objects;

namespace TessaroApp.Shell.UI;

/// <summary>Marks a menu button, so menus can find their buttons; it has no behaviour of its own.</summary>
public sealed class MenuButtonController : Component
{
}
