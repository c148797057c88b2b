namespace TessaroApp.Shell.Audio;

/// <summary>The sound effects and jingles; each belongs to one sound group of the settings.</summary>
public enum SoundClip
{
    /// <summary>A button click (UI group).</summary>
    UiClick = 0,
    /// <summary>A dialog opening (UI group).</summary>
    UiDialog = 1,
    /// <summary>A page turn (UI group).</summary>
    UiSwoosh = 2,
    /// <summary>A switch flipped (UI group).</summary>
    UiSwitch = 3,
    /// <summary>A tile tapped (click group).</summary>
    PaiClick = 4,
    /// <summary>A tile that cannot be taken tapped (click group).</summary>
    PaiIllegalClick = 5,
    /// <summary>A tile selected (click group).</summary>
    PaiSelect = 6,
    /// <summary>A pair removed (remove group).</summary>
    PaiRemove = 7,
    /// <summary>A game starts (jingle group).</summary>
    Start = 8,
    /// <summary>A game is won (jingle group).</summary>
    Win = 9,
    /// <summary>A game is lost (jingle group).</summary>
    Lose = 10,
    /// <summary>An award is shown (jingle group).</summary>
    Honor = 11,
}
