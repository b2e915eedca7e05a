using Voltwarden.Engine;

namespace Kelvaro.Vintari;

/// <summary>A badge the platform awarded; <see cref="image"/> stays null when its picture could not be had.</summary>
public class Badge
{
    public string title;
    public string title_sp;
    public string desc;
    public string desc_sp;
    public Texture2D? image;

    public Badge(string _title, string _desc, string _title_sp, string _desc_sp, Texture2D? _image)
    {
        title = _title ?? "";
        desc = _desc ?? "";
        title_sp = _title_sp ?? "";
        desc_sp = _desc_sp ?? "";
        image = _image;
    }

    public override string ToString() => $"Badge '{title}'";
}
