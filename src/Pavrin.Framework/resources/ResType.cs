namespace Framework;

/// <summary>What a resource handle holds, derived from its URL's extension by <see cref="ResTypeUtil"/>.
/// It picks the loader's receiver and what a finished load delivers.</summary>
public enum ResType
{
    Bundle = 0,
    Texture = 1,
    Text = 2,
    ObjectTemplate = 3,
    Material = 4,
    Bytes = 5,
    Audio = 6,
    Video = 7,
}
