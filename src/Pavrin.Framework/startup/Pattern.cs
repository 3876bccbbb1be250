namespace Framework;

/// <summary>Binding of the "{0}"/"{1}" path patterns of <see cref="FileConfig"/> and <see cref="LuaConst"/>.</summary>
internal static class Pattern
{
    /// <summary>
    /// Replaces every "{0}" with <paramref name="first"/> and every "{1}" with <paramref name="second"/> in
    /// one pass, so a value that itself contains "{1}" is not bound again. A text without placeholders comes
    /// back unchanged.
    /// </summary>
    public static string Bind(string pattern, string first, string second)
    {
        if (!pattern.Contains("{0}", StringComparison.Ordinal) && !pattern.Contains("{1}", StringComparison.Ordinal))
            return pattern;
        var result = new System.Text.StringBuilder(pattern.Length + first.Length + second.Length);
        for (var i = 0; i < pattern.Length; i++)
        {
            if (pattern[i] == '{' && i + 2 < pattern.Length && pattern[i + 2] == '}' && pattern[i + 1] is '0' or '1')
            {
                result.Append(pattern[i + 1] == '0' ? first : second);
                i += 2;
            }
            else
            {
                result.Append(pattern[i]);
            }
        }
        return result.ToString();
    }
}
