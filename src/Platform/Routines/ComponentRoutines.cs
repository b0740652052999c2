using Tamber.Platform.Core;
using Tamber.Platform.Scenes;

namespace Tamber.Platform.Routines;

/// <summary>The World's routine scheduler and the routines a component runs; routines sit above the scene they run on.</summary>
public static class ComponentRoutines
{
    extension(World world)
    {
        /// <summary>Steps the World's routines in its frame.</summary>
        public RoutineScheduler Routines => world.Singleton(static w => new RoutineScheduler(w));
    }

    extension(Component component)
    {
        /// <summary>Runs a resumable routine on this component; its first step runs before this call returns.</summary>
        public Routine StartRoutine(System.Collections.IEnumerator routine)
        {
            ArgumentNullException.ThrowIfNull(routine);
            CheckCanStartRoutine(component);
            return component.World.Routines.Start(component, routine);
        }

        /// <summary>Runs a record made by a derived routine type on this component; its first step runs before this call returns.</summary>
        public void StartRoutine(Routine routine)
        {
            ArgumentNullException.ThrowIfNull(routine);
            if (routine.IsStarted) throw new InvalidOperationException("This routine has already been started.");
            CheckCanStartRoutine(component);
            component.World.Routines.Start(component, routine);
        }

        /// <summary>Stops every routine that this component runs.</summary>
        public void StopAllRoutines() => component.World.Routines.StopAll(component);
    }

    private static void CheckCanStartRoutine(Component component)
    {
        if (component.IsDestroyed)
            throw new InvalidOperationException($"Cannot start a routine on destroyed component {component.GetType().Name} of '{component.Owner.Name}'.");
        if (!component.Owner.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on '{component.Owner.Name}': the scene object is inactive.");
    }
}
