/// <summary>Loads the item templates of an item package: every template under the package's folders.</summary>
public class AssetsLoader : Platform.Runtime.Behaviour
{
    public const string UNDEFINED = "undefined";

    public string AssetsMainPath = "";

    /// <summary>Every template under <see cref="AssetsMainPath"/> + "/" + <paramref name="foderName"/>.</summary>
    public Template[] LoadAssetsFromFolder(string foderName) =>
        TemplateLibrary.LoadAllTemplates((AssetsMainPath + "/" + foderName).TrimEnd('/'));

    /// <summary>The package's templates folder after folder; the one folder "undefined" means the whole item path.</summary>
    public List<Template> LoadAssetsFromFolders(List<string> folders)
    {
        if (folders.Count == 1 && folders[0] == UNDEFINED) return LoadAssetsFromFolder("").ToList();
        var result = new List<Template>();
        foreach (var folder in folders)
        {
            if (folder.Length == 0) continue;
            result.AddRange(LoadAssetsFromFolder(folder));
        }
        return result;
    }
}
