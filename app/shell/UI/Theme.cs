using Engine.Backend;
using Engine.UI;

namespace TessaroApp.Shell.UI;

/// <summary>
/// The look of every screen in one place: the colours by the part they play, and the text sizes by the kind of
/// text. Colours that are the player's data (chosen colours, tile images, the colour picker's gradients) are not
/// here; they belong to what shows them.
/// </summary>
/// <remarks>
/// Text sizes are in canvas units at a screen's design size. Each screen's canvas turns units into pixels with the
/// one scale it takes from the window's size, and the renderer never draws a text below
/// <see cref="MinimumTextSize"/> pixels, so on the smallest window a small size is drawn at the minimum.
/// </remarks>
public static class Theme
{
    /// <summary>The smallest text drawn, in pixels: the default font stays legible at it on the smallest window.</summary>
    public const float MinimumTextSize = 14f;

    // ---- Surfaces ----

    /// <summary>The green behind the scenes (the felt of the table).</summary>
    public static readonly Color Background = Color.FromBytes(11, 100, 27);

    /// <summary>The light background of the full-page screens (settings, contact).</summary>
    public static readonly Color PageBackground = new(0.95f, 0.94f, 0.9f, 1f);

    /// <summary>The face of cards, panels and dialogs.</summary>
    public static readonly Color Card = new(0.97f, 0.96f, 0.92f, 1f);

    /// <summary>The frame round a card and the ink of titles written on a card.</summary>
    public static readonly Color CardBorder = new(0.05f, 0.26f, 0.12f, 1f);

    /// <summary>The title bar of cards and screens.</summary>
    public static readonly Color TitleBar = new(0.07f, 0.39f, 0.18f, 1f);

    /// <summary>The see-through band of a screen drawn over the board (the game's side panel, the solution's bar).</summary>
    public static readonly Color Band = new(0.04f, 0.30f, 0.13f, 0.92f);

    /// <summary>The see-through bar of the tutorial's controls.</summary>
    public static readonly Color TutorialBar = TitleBar.WithAlpha(0.92f);

    /// <summary>The band behind a settings section's title.</summary>
    public static readonly Color SectionBand = new(0.86f, 0.9f, 0.84f, 1f);

    /// <summary>A tip's card.</summary>
    public static readonly Color TipCard = new(1f, 0.98f, 0.86f, 1f);

    /// <summary>A row of a list that is itself a button (the file chooser's entries).</summary>
    public static readonly Color ListRow = new(0.86f, 0.88f, 0.85f, 1f);

    /// <summary>Every other row of a table.</summary>
    public static readonly Color RowShade = new(0f, 0f, 0f, 0.05f);

    /// <summary>The ribbon of an award.</summary>
    public static readonly Color Award = new(0.80f, 0.62f, 0.16f, 1f);

    // ---- Overlays ----

    /// <summary>The dimmer behind a dialog or a panel over a screen.</summary>
    public static readonly Color Dimmer = new(0f, 0f, 0f, 0.55f);

    /// <summary>The lighter dimmer behind the game's result panels, which leaves the board readable.</summary>
    public static readonly Color LightDimmer = new(0f, 0f, 0f, 0.45f);

    /// <summary>The dimmer behind a tip.</summary>
    public static readonly Color TipDimmer = new(0f, 0f, 0f, 0.35f);

    /// <summary>The faint cover of a help tour over the screen it explains.</summary>
    public static readonly Color TourCover = new(0f, 0f, 0f, 0.28f);

    /// <summary>The dark plate under the build mark in a corner.</summary>
    public static readonly Color MarkPlate = new(0f, 0f, 0f, 0.7f);

    /// <summary>The see-through yellow over the tiles a help step points at.</summary>
    public static readonly Color TileCover = new(1f, 1f, 0.6f, 0.25f);

    // ---- Texts ----

    /// <summary>Texts on a card.</summary>
    public static readonly Color Text = new(0.12f, 0.12f, 0.12f, 1f);

    /// <summary>Texts on a title bar, a button or the green background.</summary>
    public static readonly Color TextOnDark = Color.White;

    /// <summary>Headers and small print on a card.</summary>
    public static readonly Color MutedText = new(0.30f, 0.33f, 0.31f, 1f);

    /// <summary>A field's placeholder.</summary>
    public static readonly Color PlaceholderText = new(0.55f, 0.55f, 0.55f, 1f);

    /// <summary>A value that breaks a rule (a limit reached, a value out of range).</summary>
    public static readonly Color WarningText = new(0.8f, 0.1f, 0.1f, 1f);

    /// <summary>The signal that calls the player's eye (the start count-down).</summary>
    public static readonly Color Signal = new(1f, 0.92f, 0.35f, 1f);

    /// <summary>The marker a help tour draws round what it explains.</summary>
    public static readonly Color Marker = new(1f, 0.84f, 0.1f, 1f);

    /// <summary>The build mark in a corner.</summary>
    public static readonly Color MarkText = new(1f, 0.85f, 0.2f, 1f);

    /// <summary>A figure that has nothing yet to compare with (no best time, a stock not counted).</summary>
    public static readonly Color UnknownText = new(0f, 0f, 1f, 1f);

    /// <summary>A timer's text in the dark phase of its blink.</summary>
    public static readonly Color BlinkText = Color.Black;

    /// <summary>A stock that is empty.</summary>
    public static readonly Color StockEmptyText = new(0.6f, 0f, 0f, 1f);

    /// <summary>A stock that runs low.</summary>
    public static readonly Color StockFewText = new(0.6f, 0.6f, 0.2f, 1f);

    /// <summary>A stock with plenty.</summary>
    public static readonly Color StockManyText = Color.Black;

    // ---- Controls ----

    /// <summary>A main button.</summary>
    public static readonly Color Button = new(0.12f, 0.45f, 0.24f, 1f);

    /// <summary>A secondary button (cancel, back); also the grey of small print on the page screens.</summary>
    public static readonly Color SecondaryButton = new(0.42f, 0.45f, 0.43f, 1f);

    /// <summary>The game's menu button, apart from the green of the play buttons.</summary>
    public static readonly Color MenuButton = new(0.36f, 0.30f, 0.10f, 1f);

    /// <summary>A button that throws something away (reset).</summary>
    public static readonly Color DangerButton = new(0.62f, 0.18f, 0.14f, 1f);

    /// <summary>A button written on a card's colour (the tutorial's controls).</summary>
    public static readonly Color LightButton = Card;

    /// <summary>The label of <see cref="LightButton"/>.</summary>
    public static readonly Color LightButtonText = TitleBar;

    /// <summary>An input field's and a dropdown's face.</summary>
    public static readonly Color Field = Color.White;

    /// <summary>A toggle that is off.</summary>
    public static readonly Color ToggleOff = new(0.86f, 0.86f, 0.82f, 1f);

    /// <summary>The mark of a toggle that is on; also the shade of a table's total row.</summary>
    public static readonly Color ToggleOn = new(0.55f, 0.80f, 0.58f, 1f);

    /// <summary>The mark of a toggle that marks a thing as kept back (a locked tile set).</summary>
    public static readonly Color ToggleOnWarm = new(0.93f, 0.62f, 0.55f, 1f);

    /// <summary>The track of a switch or a slider.</summary>
    public static readonly Color Track = new(0.72f, 0.74f, 0.72f, 1f);

    /// <summary>The part of a switch or a slider that is on.</summary>
    public static readonly Color TrackOn = new(0.22f, 0.58f, 0.93f, 1f);

    /// <summary>A switch's knob.</summary>
    public static readonly Color Knob = new(0.98f, 0.98f, 0.97f, 1f);

    /// <summary>A slider's knob.</summary>
    public static readonly Color SliderKnob = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>A page dot that is not the present page.</summary>
    public static readonly Color PageDot = new(0.75f, 0.75f, 0.72f, 1f);

    /// <summary>
    /// The states of a pressable image that keeps its own colour (a dimmer that answers a tap) instead of flashing
    /// with the default tints.
    /// </summary>
    public static readonly ColorStates Flat = new(Color.White, Color.White, Color.White, Color.White);

    // ---- Text sizes, in canvas units ----

    /// <summary>The game's name on the title.</summary>
    public const float DisplayText = 96f;

    /// <summary>The scene caption behind a scene that is loading.</summary>
    public const float SceneCaptionText = 72f;

    /// <summary>The heading of a result card.</summary>
    public const float HeadlineText = 56f;

    /// <summary>The heading on an award's ribbon.</summary>
    public const float BannerText = 48f;

    /// <summary>The title in a full screen's top bar.</summary>
    public const float ScreenTitleText = 40f;

    /// <summary>The title in a card's or a dialog's title bar.</summary>
    public const float TitleText = 36f;

    /// <summary>The big buttons of the title and an award's message.</summary>
    public const float LargeButtonText = 34f;

    /// <summary>A button's label.</summary>
    public const float ButtonText = 30f;

    /// <summary>The text typed into a field.</summary>
    public const float FieldText = 30f;

    /// <summary>A help tour's message, read at a glance beside what it marks.</summary>
    public const float TourText = 30f;

    /// <summary>A dialog's message and the running text of a screen.</summary>
    public const float BodyText = 28f;

    /// <summary>A settings row's label, a panel's caption, a small button's label.</summary>
    public const float LabelText = 26f;

    /// <summary>Captions above a group, dropdown captions, small print that must still read easily.</summary>
    public const float CaptionText = 24f;

    /// <summary>Secondary lines (a state under a slider, a copyright).</summary>
    public const float SmallText = 22f;

    /// <summary>Notes and compact controls (device line, toggles in a grid, page labels).</summary>
    public const float NoteText = 20f;

    /// <summary>The texts of the game's band across the top of the window.</summary>
    public const float BandText = 30f;

    /// <summary>The texts of the game's narrow band down the side of the window.</summary>
    public const float NarrowBandText = 17f;

    /// <summary>The cells and legends of a table.</summary>
    public const float TableText = 18f;

    /// <summary>The headers of the records table.</summary>
    public const float TableHeaderText = 17f;

    /// <summary>The cells of a dense table (the challenge table) and one-line guides.</summary>
    public const float DenseTableText = 15f;
}
