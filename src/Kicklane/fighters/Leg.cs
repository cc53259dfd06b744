using Kicklane.Platform.Storage;
using Kicklane.Platform;
using Kicklane.Platform.Audio;
using Kicklane.Platform.UI;

/// <summary>One leg skin: its model on the character, its pictures, its sounds and its stored unlock flag.</summary>
public sealed class Leg : Behaviour
{
    public int IdLeg;
    public float PercentagePerLevel = 0.1f;
    public Sprite? IconEmptyLeg;
    public Sprite? IconFilledLeg;
    public Sprite? IconActiveSkin;
    public Sprite? IconNoActiveSkin;
    public SceneObject? GameObjectLeg;
    public List<AudioClip> ListAudio = new();
    public List<AudioClip> ListAudioDeath = new();

    private string Key => Constants.LEG + IdLeg.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void SetActive(bool isActive) => GameObjectLeg?.SetActive(isActive);

    public bool CheckUnlockLeg() => Runtime.Settings.GetInt(Key, 0) > 0;

    public void UnlockLeg() => Runtime.Settings.SetInt(Key, 1);

    public void ClearUnlockLeg() => Runtime.Settings.SetInt(Key, 0);
}
