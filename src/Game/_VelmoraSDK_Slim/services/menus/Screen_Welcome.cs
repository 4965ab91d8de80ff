/// <summary>The welcome screen, registered as "Screen_Welcome"; it animates like every menu screen of the game.</summary>
public class Screen_Welcome : SlidingMenuScreen;
