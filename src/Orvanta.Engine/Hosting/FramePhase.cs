namespace Orvanta.Engine.Hosting;

/// <summary>Where an engine system runs inside a frame.</summary>
public enum FramePhase
{
    /// <summary>First: read devices into the input state.</summary>
    UserInput,

    /// <summary>After input: route pointer presses to widgets.</summary>
    Pointer,

    /// <summary>After the late-frame hooks: bring audio, camera and render state up to date.</summary>
    AfterLateFrame,
}
