namespace Kicklane.Tests.Game;

/// <summary>A pilot with a player's slips: a lower skill never plays better over the same seeds, roughly.</summary>
public sealed class PilotSkillTests
{
    // The eighth shipped level: the first where a weak player starts to fail.
    private const int LevelIndex = 7;
    private static readonly int[] Seeds = [11, 12, 13, 14, 15, 16];

    [Fact]
    public void ALowerSkillWinsNoMoreAndKeepsNoMoreHeartsOnTheSameSeeds()
    {
        float[] skills = [0f, 0.5f, 0.99f];
        var attempts = new PilotAttempt[skills.Length, Seeds.Length];
        Parallel.For(0, skills.Length * Seeds.Length, i =>
        {
            var (s, seed) = (i / Seeds.Length, i % Seeds.Length);
            attempts[s, seed] = LevelValidation.PlayOnce(new LaunchOptions(), LevelIndex, Seeds[seed], kicks: true, CancellationToken.None, skill: skills[s]);
        });
        // Wins first, then the hearts left: a win with three hearts is a better game than one with one.
        var scores = Enumerable.Range(0, skills.Length)
            .Select(s => Enumerable.Range(0, Seeds.Length).Sum(i => (attempts[s, i].Won ? 10 : 0) + attempts[s, i].Hearts)).ToArray();
        var table = string.Join("; ", Enumerable.Range(0, skills.Length).Select(s =>
            $"skill {skills[s]}: {string.Join(", ", Enumerable.Range(0, Seeds.Length).Select(i => $"{attempts[s, i].Result} {attempts[s, i].Hearts}"))}"));
        Assert.True(scores[0] < scores[2], table);
        // Roughly: one seed's luck may put the middle skill a little below the weakest.
        Assert.True(scores[0] <= scores[1] + 10 && scores[1] <= scores[2] + 10, table);
    }
}
