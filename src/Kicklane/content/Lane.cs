/// <summary>The lane every level runs down.</summary>
public static class Lane
{
    /// <summary>Its width in metres where a level file gives none; the boss's barrier spans it until its level fits it.</summary>
    public const float DefaultWidth = 8f;
}
