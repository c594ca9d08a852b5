namespace Platform.Runtime;

/// <summary>Points of a frame where platform modules (input, layout, drawing) hook in.</summary>
public enum FramePhase
{
    /// <summary>Before the main-thread queue and Update: input is read here.</summary>
    BeginFrame,

    /// <summary>In every fixed step, after FixedUpdate: the 2D physics steps here.</summary>
    FixedStep,

    /// <summary>After LateUpdate: layout is computed here.</summary>
    Layout,

    /// <summary>After layout: the frame is drawn here.</summary>
    Render,

    /// <summary>After end-of-frame tasks, destruction and scene loads.</summary>
    EndFrame,

    /// <summary>Once, when the app quits, after the quit notice (stores flush here).</summary>
    Exit,
}
