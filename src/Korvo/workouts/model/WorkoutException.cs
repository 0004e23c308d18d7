namespace Korvo.Training;

/// <summary>The shipped workouts cannot be read or break a rule; the message names every problem by file and entry.</summary>
public sealed class WorkoutException(string message) : Exception(message);
