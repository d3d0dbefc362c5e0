using System.Text.Json.Serialization;
using Configuration;

namespace Core.AppSettings;

/// <summary>The terms of use: the page the consent popup opens, and the text shown in the game when it cannot.</summary>
public sealed class TermsConfig : ObjectConfig<TermsConfig>
{
    /// <summary>Address of the terms page (http or https).</summary>
    [JsonInclude]
    public string Url { get; private set; } = "";

    /// <summary>The terms themselves; paragraphs are separated by blank lines.</summary>
    [JsonInclude]
    public string Text { get; private set; } = "";
}
