namespace Engine;

/// <summary>How a picture is fitted into its target.</summary>
[ScriptVisible]
public enum VideoAspectRatio
{
    /// <summary>The picture's height fills the target; the width follows the picture's aspect, centred.</summary>
    FitVertically = 1,

    /// <summary>The picture fills the target whatever its aspect.</summary>
    Stretch = 5,
}
