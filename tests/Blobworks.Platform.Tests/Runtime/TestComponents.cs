/*
 * Gives tests components that make engine callbacks visible: one appends "label.hook" lines to a
 * list that several recorders can share, which shows their relative order, and the other counts
 * its updates.
 */
using Blobworks.Platform.Scene;

namespace Blobworks.Platform.Tests.Runtime;

/// <summary>Records every hook it receives into a shared log, tagged with its name.</summary>
public sealed class HookRecorder : Component
{
    public List<string> log;
    public string label = "";
    /// <summary>
    /// Without a list the hook is dropped silently, so set log before the first hook that matters.
    /// </summary>
    private void Add(string hook) => log?.Add($"{label}.{hook}");
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void Update() => Add("Update");
    protected override void FixedUpdate() => Add("FixedUpdate");
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}

public sealed class Counter : Component
{
    public int updates;
    protected override void Update() => updates++;
}
