using System.Text.Json;
using Stagehand.Audio;
using Stagehand.Content;
using Stagehand.Core;
using Stagehand.Input;
using Stagehand.Storage;
using Vesperin.Levels;
using Vesperin.Services;

namespace Vesperin.Flow;

/// <summary>
/// What the game cannot boot without, checked before the first scene loads so that broken content stops the start
/// with the file and the problem named, instead of a loading screen that never ends; and the checks of the whole
/// content that only the game understands (the identities of its progress records, scene and link names), which
/// <c>--validate</c> runs.
/// </summary>
public static class BootContent
{
    /// <summary>The records whose GUID keys the stored progress: two sharing one would share (and lose) an unlock.</summary>
    private static readonly string[] _progressRecordTypes = ["WorldData", "LevelData", "GuideStepData"];

    /// <summary>
    /// The managers scene and every template it names, the configuration, the input actions and the sound bank:
    /// only when the run starts at the bootstrap scene, since development scenes and tests started elsewhere need none.
    /// </summary>
    public static void CheckStartup(ContentStore content, string startScene, List<ContentError> errors)
    {
        if (startScene != content.Project.FirstScene)
        {
            return;
        }
        int before = errors.Count;
        errors.AddRange(content.CheckScene(GameConfig.MANAGERS_SCENE_NAME_STRING));
        if (errors.Count == before)
        {
            CheckManagerTemplates(content, errors);
        }
        content.Load(typeof(GameConfig), "Resources/" + GameConfig.GameConfigPath, errors);
        CheckInputActions(content, errors);
        CheckSoundBank(content, errors);
    }

    /// <summary>Checks across the content: every progress record's GUID present and its own, level scenes and configured names and links that exist.</summary>
    public static void CheckAll(ContentStore content, List<ContentError> errors)
    {
        var records = new List<(string File, DataAsset Asset)>();
        foreach (var file in content.Files(errors))
        {
            if (file.EndsWith(ContentStore.DataAssetExtension, StringComparison.Ordinal)
                && content.Load(typeof(DataAsset), file[..^ContentStore.DataAssetExtension.Length], []) is DataAsset asset)
            {
                records.Add((file, asset));
            }
        }
        CheckGuids(records, errors);
        foreach (var (file, asset) in records)
        {
            switch (asset)
            {
                case LevelData level:
                    CheckSceneName(content, file, "$._sceneRef", level.SceneRef, errors);
                    break;
                case GameConfig config:
                    CheckConfig(content, file, config, errors);
                    break;
            }
        }
    }

    private static void CheckGuids(List<(string File, DataAsset Asset)> records, List<ContentError> errors)
    {
        var owners = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (file, asset) in records)
        {
            var type = asset.GetType();
            if (Array.IndexOf(_progressRecordTypes, type.Name) < 0)
            {
                continue;
            }
            string? guid = asset is IProgressRecord record ? record.GUID : type.GetProperty("GUID")?.GetValue(asset) as string;
            if (string.IsNullOrWhiteSpace(guid))
            {
                errors.Add(new ContentError(file, "$._guid", $"a {type.Name} needs a GUID: it is the key of its stored progress"));
            }
            else if (!owners.TryAdd(guid, file))
            {
                errors.Add(new ContentError(file, "$._guid",
                    $"GUID '{guid}' is also the GUID of {owners[guid]}: the two would share one stored key and an unlock would be lost"));
            }
        }
    }

    private static void CheckConfig(ContentStore content, string file, GameConfig config, List<ContentError> errors)
    {
        CheckSceneName(content, file, "$._bootStrapScene", config.BootStrapScene, errors);
        CheckSceneName(content, file, "$._managerScene", config.ManagerScene, errors);
        (string Key, string? Link)[] links =
        [
            ("_facebookURL", config.Socials_Facebook), ("_discordURL", config.Socials_Discord), ("_websiteURL", config.Socials_Website),
            ("_devUpdatesChannelURL", config.Channel_DevUpdates), ("_feedbackChannelURL", config.Channel_Feedback),
            ("_helpChannelURL", config.Channel_Help),
        ];
        foreach (var (key, link) in links)
        {
            // Links open in the player's browser: web pages only, never a file or another program's scheme.
            if (link is not null && !(Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp) && uri.Host.Length > 0))
            {
                errors.Add(new ContentError(file, "$." + key, $"'{link}' is not an http or https link"));
            }
        }
    }

    private static void CheckSceneName(ContentStore content, string file, string path, string? scene, List<ContentError> errors)
    {
        if (string.IsNullOrWhiteSpace(scene))
        {
            errors.Add(new ContentError(file, path, "names no scene"));
        }
        else if (content.FullPath("Scenes/" + scene + ContentStore.SceneExtension) is not { } full || !File.Exists(full))
        {
            errors.Add(new ContentError(file, path, $"there is no scene '{scene}' (Scenes/{scene}{ContentStore.SceneExtension})"));
        }
    }

    /// <summary>
    /// Every entry of the game manager's list names a template holding a manager: one that holds none would leave its
    /// service out of the game (no input, no sound) without stopping anything.
    /// </summary>
    private static void CheckManagerTemplates(ContentStore content, List<ContentError> errors)
    {
        string file = "Scenes/" + GameConfig.MANAGERS_SCENE_NAME_STRING + ContentStore.SceneExtension;
        using var json = content.ReadJson(file, errors);
        if (json is null)
        {
            return;
        }
        var pending = new Stack<(JsonElement Object, string Path)>();
        int i = 0;
        foreach (var root in json.RootElement.GetProperty("objects").EnumerateArray())
        {
            pending.Push((root, $"$.objects[{i++}]"));
        }
        while (pending.Count > 0)
        {
            var (obj, path) = pending.Pop();
            if (obj.TryGetProperty("children", out var children))
            {
                int c = 0;
                foreach (var child in children.EnumerateArray())
                {
                    pending.Push((child, $"{path}.children[{c++}]"));
                }
            }
            if (!obj.TryGetProperty("components", out var components))
            {
                continue;
            }
            int k = 0;
            foreach (var component in components.EnumerateArray())
            {
                string at = $"{path}.components[{k++}]";
                if (component.GetProperty("type").GetString() != nameof(GameManager) || !component.TryGetProperty("managersAssetReference", out var entries))
                {
                    continue;
                }
                int e = 0;
                foreach (var entry in entries.EnumerateArray())
                {
                    string entryPath = $"{at}.managersAssetReference[{e++}].Reference";
                    if (!entry.TryGetProperty("Reference", out var reference) || !reference.TryGetProperty("asset", out var asset))
                    {
                        errors.Add(new ContentError(file, entryPath, "names no manager template"));
                        continue;
                    }
                    if (content.Load(typeof(GameObject), asset.GetString()!, []) is GameObject template
                        && template.GetComponentInChildren<IManager>(includeInactive: true) is null)
                    {
                        errors.Add(new ContentError(file, entryPath, $"the template '{asset.GetString()}' holds no manager"));
                    }
                }
            }
        }
    }

    private static void CheckInputActions(ContentStore content, List<ContentError> errors)
    {
        string file = PlayerInputActions.AssetPath;
        if (content.Load(typeof(InputActionAsset), file[..^InputActionSystem.AssetExtension.Length], errors) is null)
        {
            return;
        }
        try
        {
            // The maps and actions the game looks up by name must all be there.
            using var actions = new PlayerInputActions(RegularFile.ReadAllText(content.FullPath(file)!, 16 << 20));
        }
        catch (Exception e) when (e is ArgumentException or FormatException or IOException)
        {
            errors.Add(new ContentError(file, "$", e.Message));
        }
    }

    private static void CheckSoundBank(ContentStore content, List<ContentError> errors)
    {
        if (!content.Exists(SoundBank.DefaultFile))
        {
            errors.Add(new ContentError(SoundBank.DefaultFile, "$", "file not found: the game's sounds and music are named in it"));
            return;
        }
        content.Load(typeof(SoundBank), SoundBank.DefaultFile[..^SoundBank.FileSuffix.Length], errors);
    }
}
