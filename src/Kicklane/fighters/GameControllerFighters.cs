using Kicklane.Platform;

public static class GameControllerFighters
{
    extension(GameController game)
    {
        /// <summary>The run's character.</summary>
        public Player Player
        {
            get => (Player)game.Character;
            set => game.Character = value;
        }

        /// <summary>The run's haptics front; null in a scene without one.</summary>
        public VibrationController? ControllerVibration
        {
            get => game.Runtime.Services.Get<VibrationController>();
            set => game.Runtime.Services.Set(value);
        }

        /// <summary>The look and sound of landed kicks and deaths; a scene without it plays the rules alone.</summary>
        public HitFeedback? Feedback
        {
            get => game.Runtime.Services.Get<HitFeedback>();
            set => game.Runtime.Services.Set(value);
        }
    }
}
