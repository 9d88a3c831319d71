namespace Orvanta.Game.World.Autopilot;

/// <summary>Turns the stand-in player on and off for a running game, on the object that keeps its tally.</summary>
public static class AutopilotSwitch
{
    public static void Set(RunTally tally, bool on)
    {
        var pilot = tally.GetComponent<Autopilot>();
        if (pilot != null)
        {
            pilot.Enabled = on;
        }
        else if (on)
        {
            tally.SceneObject.AddComponent<Autopilot>();
        }
    }
}
