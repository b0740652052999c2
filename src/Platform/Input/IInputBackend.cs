using Tamber.Platform.Core;

namespace Tamber.Platform.Input;

/// <summary>A backend that reads keys, the mouse and touches.</summary>
public interface IInputBackend
{
    /// <summary>Reports the current key, mouse and touch state to <paramref name="input"/>; called at the start of each frame.</summary>
    void PollInput(InputState input);
}

/// <summary>The World's input state and the backend's way of filling it.</summary>
public static class WorldInput
{
    extension(World world)
    {
        /// <summary>Keys, pointer and touches of this frame.</summary>
        public InputState Input => world.Singleton<InputState>();
    }

    extension(IBackend backend)
    {
        /// <summary>Fills <paramref name="input"/> from the backend; one that reads no input leaves it as it is.</summary>
        public void PollInput(InputState input)
        {
            if (backend is IInputBackend reader) reader.PollInput(input);
        }
    }
}
