/// <summary>Start-up loading has finished.</summary>
public delegate void OnResourceDoneEventHandler();
