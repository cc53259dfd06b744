/// <summary>A value a template lets the level file set, with its range; a flag is 0 or 1 (false or true in the file).</summary>
public sealed record ThingField(string Name, float Min, float Max, bool IsFlag = false)
{
    public static ThingField Flag(string name) => new(name, 0, 1, IsFlag: true);
}
