using System.Text.Json.Serialization;
using Configuration;

namespace Core.AppSettings;

/// <summary>The terms of use: the page the consent popup opens, and the text shown in the game when it cannot.</summary>
[DefaultsServe]
public sealed class TermsConfig : ObjectConfig<TermsConfig>
{
    /// <summary>Address of the terms page (http or https).</summary>
    [JsonInclude]
    public string Url { get; private set; } = "https://farmfactory.game/terms";

    /// <summary>The terms themselves; paragraphs are separated by blank lines.</summary>
    [JsonInclude]
    public string Text { get; private set; } =
        "FarmFactory terms of use\n\nThe full terms could not be loaded on this device. They are on the terms page; "
        + "tap the link to read them before you accept.";
}
