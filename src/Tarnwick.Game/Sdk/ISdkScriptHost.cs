/// <summary>The game scripts as the SDK variants call them: global table functions by name.</summary>
public interface ISdkScriptHost
{
    /// <summary>Whether the script runtime has been created (asking does not create it).</summary>
    bool RuntimeExists { get; }

    /// <summary>
    /// Calls <paramref name="function"/> of the global table <paramref name="table"/>, looked up now,
    /// with text arguments. False when the table or function is missing (nothing was called); a
    /// script error is thrown.
    /// </summary>
    bool Call(string table, string function, params string[] args);
}
