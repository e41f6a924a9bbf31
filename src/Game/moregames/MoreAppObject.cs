namespace Game;

/// <summary>One entry of the more-app list: another game's icon, store link and package id.</summary>
public sealed class MoreAppObject
{
    public string icon { get; set; } = "";
    public string info { get; set; } = "";
    public string id { get; set; } = "";
    public string name { get; set; } = "";
    public string package_name { get; set; } = "";
    public string status { get; set; } = "";
    public string url { get; set; } = "";
}
