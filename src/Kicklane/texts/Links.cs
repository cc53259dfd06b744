/// <summary>The two web addresses the game opens: the publisher's privacy policy and the app's store page; empty opens nothing.</summary>
public sealed record Links(string Privacy, string Store)
{
    public static readonly Links None = new("", "");
}
