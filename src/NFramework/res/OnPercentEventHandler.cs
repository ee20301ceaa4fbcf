/// <summary>Progress of start-up loading: <paramref name="percent"/> 1 means complete.</summary>
public delegate void OnPercentEventHandler(float percent, string message);
