namespace Engine;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>How a tween with more than one loop runs each further loop.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start again.</summary>
    Restart,

    /// <summary>Loops run forwards and backwards in turn.</summary>
    Yoyo,

    /// <summary>Every loop continues from where the last ended, adding the change once more.</summary>
    Incremental,
}
