using Lorestone.Engine.Content;

namespace Lorestone.Engine.Input;

/// <summary>Registers input-action assets (".input.yaml") with the content loader, so components can name one by path.</summary>
public static class InputContent
{
    /// <summary>Registers the loader (again replaces it).</summary>
    public static void Register() => AssetLoaders.Register(InputActionAssetLoader.Extension, Load);

    private static Core.Asset Load(AssetRequest request)
    {
        var found = new List<(int Line, int Column, string Message)>();
        var asset = InputActionAssetLoader.Parse(request.ReadAllText(), request.Path, found);
        if (asset is not null) return asset;
        var first = found[0];
        string all = found.Count == 1 ? first.Message : string.Join("; ", found.ConvertAll(f => f.Line > 0 ? $"{f.Line}:{f.Column}: {f.Message}" : f.Message));
        throw new AssetFormatException(all, first.Line, first.Column);
    }
}
