namespace Corvane.Runtimes.Tweening;

/// <summary>A tween's notification: start, every step, completion or kill.</summary>
public delegate void TweenCallback();

/// <summary>Reads the tweened value when the tween starts.</summary>
public delegate T TweenGetter<out T>();

/// <summary>Writes the tweened value at every step.</summary>
public delegate void TweenSetter<in T>(T value);
