using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Gridiron.Game.Scenes;

namespace Gridiron.Game.Services;

/// <summary>
/// The build settings of the outside services, read from content/services.json. They are account secrets:
/// they are checked for their formats at start and never logged or shown.
/// </summary>
public sealed partial record ServiceSettings
{
    /// <summary>The file's name in the content folder.</summary>
    public const string FileName = "services.json";

    /// <summary>The advertising account key: 86 letters, digits, '-' or '_'.</summary>
    public required string AdvertisingSdkKey { get; init; }

    /// <summary>The interstitial ad unit: 16 lowercase hexadecimal digits.</summary>
    public required string InterstitialAdUnitId { get; init; }

    /// <summary>The attribution app token: 12 lowercase letters or digits.</summary>
    public required string AttributionAppToken { get; init; }

    /// <summary>Keeps the secrets out of logs and exception texts.</summary>
    public override string ToString() => "ServiceSettings { (hidden) }";

    /// <summary>Reads and checks content/services.json in a folder.</summary>
    /// <exception cref="ContentException">The file is missing or a field is absent or malformed.</exception>
    public static ServiceSettings Load(string contentDirectory)
    {
        var path = Path.Combine(contentDirectory, FileName);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException($"{path}: cannot be read ({e.GetType().Name}).", e);
        }

        return Parse(text, path);
    }

    /// <summary>Checks the settings' text; <paramref name="path"/> names the file in errors.</summary>
    public static ServiceSettings Parse(string json, string path)
    {
        ServiceSettings? s;
        try
        {
            s = JsonSerializer.Deserialize(json, ServiceSettingsJsonContext.Default.ServiceSettings);
        }
        catch (JsonException e)
        {
            // The parser's message can quote the file's text; name only where it failed.
            var where = e.Path is { Length: > 0 } p ? $" at {p}" : string.Empty;

            // A missing field's name is safe to show (the parser lists names only, never values).
            var listed = e.Message.IndexOf("including:", StringComparison.Ordinal);
            var what = listed < 0
                ? "a field is unknown, missing or of the wrong type"
                : "missing field " + e.Message[(listed + "including:".Length)..].Trim().TrimEnd('.');
            throw new ContentException($"{path}: not valid settings JSON{where} (line {e.LineNumber + 1}): {what}.", e);
        }

        if (s is null)
        {
            throw new ContentException($"{path}: the file holds no settings.");
        }

        Check(path, "advertisingSdkKey", s.AdvertisingSdkKey, SdkKeyPattern(), "86 letters, digits, '-' or '_'");
        Check(path, "interstitialAdUnitId", s.InterstitialAdUnitId, AdUnitPattern(), "16 lowercase hexadecimal digits");
        Check(path, "attributionAppToken", s.AttributionAppToken, TokenPattern(), "12 lowercase letters or digits");
        return s;
    }

    private static void Check(string path, string field, string? value, Regex pattern, string expected)
    {
        // "field": null gets past the parser; it is as wrong as a malformed value.
        if (value is null || !pattern.IsMatch(value))
        {
            throw new ContentException($"{path}: field \"{field}\" must be {expected}.");
        }
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")]
    private static partial Regex SdkKeyPattern();

    [GeneratedRegex("^[0-9a-f]{16}$")]
    private static partial Regex AdUnitPattern();

    [GeneratedRegex("^[a-z0-9]{12}$")]
    private static partial Regex TokenPattern();
}

/// <summary>Source-generated JSON for the service settings; unknown fields are refused.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(ServiceSettings))]
internal sealed partial class ServiceSettingsJsonContext : JsonSerializerContext;
