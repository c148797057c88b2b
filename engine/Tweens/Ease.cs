namespace Engine.Tweens;

/// <summary>The standard (Penner) easing curves; see <see cref="EaseCurves.Evaluate"/>.</summary>
public enum Ease
{
    /// <summary>Constant speed.</summary>
    Linear = 0,

    /// <summary>Sine, accelerating.</summary>
    InSine,

    /// <summary>Sine, decelerating.</summary>
    OutSine,

    /// <summary>Sine, accelerating then decelerating.</summary>
    InOutSine,

    /// <summary>Quadratic, accelerating.</summary>
    InQuad,

    /// <summary>Quadratic, decelerating.</summary>
    OutQuad,

    /// <summary>Quadratic, accelerating then decelerating.</summary>
    InOutQuad,

    /// <summary>Cubic, accelerating.</summary>
    InCubic,

    /// <summary>Cubic, decelerating.</summary>
    OutCubic,

    /// <summary>Cubic, accelerating then decelerating.</summary>
    InOutCubic,

    /// <summary>Quartic, accelerating.</summary>
    InQuart,

    /// <summary>Quartic, decelerating.</summary>
    OutQuart,

    /// <summary>Quartic, accelerating then decelerating.</summary>
    InOutQuart,

    /// <summary>Quintic, accelerating.</summary>
    InQuint,

    /// <summary>Quintic, decelerating.</summary>
    OutQuint,

    /// <summary>Quintic, accelerating then decelerating.</summary>
    InOutQuint,

    /// <summary>Exponential, accelerating.</summary>
    InExpo,

    /// <summary>Exponential, decelerating.</summary>
    OutExpo,

    /// <summary>Exponential, accelerating then decelerating.</summary>
    InOutExpo,

    /// <summary>Circular, accelerating.</summary>
    InCirc,

    /// <summary>Circular, decelerating.</summary>
    OutCirc,

    /// <summary>Circular, accelerating then decelerating.</summary>
    InOutCirc,

    /// <summary>Pulls back before going.</summary>
    InBack,

    /// <summary>Overshoots the end, then settles.</summary>
    OutBack,

    /// <summary>Pulls back, then overshoots.</summary>
    InOutBack,

    /// <summary>Springs in.</summary>
    InElastic,

    /// <summary>Springs out.</summary>
    OutElastic,

    /// <summary>Springs in and out.</summary>
    InOutElastic,

    /// <summary>Bounces at the start.</summary>
    InBounce,

    /// <summary>Bounces at the end.</summary>
    OutBounce,

    /// <summary>Bounces at both ends.</summary>
    InOutBounce,
}
