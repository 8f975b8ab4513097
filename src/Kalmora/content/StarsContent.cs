using Kalmora.LevelSystem;

namespace Kalmora.Content;

/// <summary>
/// Reads the rule of the stars a win earns (content/stars.json): for each goal kind the figure per
/// move from which a part earns two stars, and three. Every fault names the file, the field and
/// what is wrong.
/// </summary>
public static class StarsContent
{
    public const string FileName = "stars.json";

    private static readonly string[] RootFields = ["score", "rank"];
    private static readonly string[] ThresholdFields = ["twoStars", "threeStars"];

    public static StarRules Load(string contentDirectory)
    {
        ArgumentNullException.ThrowIfNull(contentDirectory);
        return Read(ContentFile.Load(contentDirectory, FileName));
    }

    public static StarRules Read(ContentNode root)
    {
        root.RejectUnknown(RootFields);
        return new StarRules(ReadThresholds(root.Required("score")), ReadThresholds(root.Required("rank")));
    }

    private static StarThresholds ReadThresholds(ContentNode node)
    {
        node.RejectUnknown(ThresholdFields);
        float two = node.Required("twoStars").AsPositiveFloat();
        var threeNode = node.Required("threeStars");
        float three = threeNode.AsPositiveFloat();
        if (three < two) throw threeNode.Fault($"must be at least twoStars ({two.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        return new StarThresholds(two, three);
    }
}
