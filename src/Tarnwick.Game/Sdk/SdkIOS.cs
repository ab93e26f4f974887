/// <summary>Base of the variants for this platform; none exists yet.</summary>
public abstract class SdkIOS : BaseSdkPlatform { }
