namespace Kicklane.Platform;

/// <summary>
/// A part of the engine a host puts into a run: it makes what the run needs of it, keeps that among the run's
/// <see cref="Runtime.Services"/>, joins the frame stages it works in and says what the run's end disposes.
/// </summary>
public interface IRuntimeModule
{
    void Install(Runtime runtime);
}
