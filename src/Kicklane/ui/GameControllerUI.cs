using Kicklane.Platform;

public static class GameControllerUI
{
    extension(GameController game)
    {
        /// <summary>The run's interface: the panels the controller's run is shown on.</summary>
        public UIController ControllerUI => game.Runtime.Services.Require<UIController>();
    }
}
