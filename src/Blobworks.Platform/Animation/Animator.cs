using Blobworks.Platform.Scene;

namespace Blobworks.Platform.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public readonly record struct AnimatorParameter(string name, AnimatorParameterType type);

/// <summary>
/// Named animation parameters (triggers, bools, floats, ints) that game code sets and visual components read
/// to drive procedural motion. Only declared parameters exist; setting an undeclared one is ignored, as
/// in a controller that lacks it.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, float> _values = new();
    private readonly Dictionary<string, int> _triggerCounts = new();

    public IReadOnlyList<AnimatorParameter> parameters => _parameters;

    /// <summary>Declares a parameter (done by whoever builds the animated object).</summary>
    public Animator Declare(string parameterName, AnimatorParameterType type)
    {
        if (_values.ContainsKey(parameterName)) return this;
        _parameters.Add(new AnimatorParameter(parameterName, type));
        _values[parameterName] = 0f;
        // Counted from the start, so the first pulse in play adds no entry.
        if (type == AnimatorParameterType.Trigger) _triggerCounts[parameterName] = 0;
        return this;
    }

    public void SetTrigger(string parameterName)
    {
        if (!_values.ContainsKey(parameterName)) return;
        _values[parameterName] = 1f;
        _triggerCounts[parameterName] = GetTriggerCount(parameterName) + 1;
    }

    public void ResetTrigger(string parameterName)
    {
        if (_values.ContainsKey(parameterName)) _values[parameterName] = 0f;
    }

    /// <summary>Reads and clears a trigger: true once per set.</summary>
    public bool ConsumeTrigger(string parameterName)
    {
        if (!_values.TryGetValue(parameterName, out var v) || v == 0f) return false;
        _values[parameterName] = 0f;
        return true;
    }

    /// <summary>How many times the trigger was set in all (lets observers notice every pulse).</summary>
    public int GetTriggerCount(string parameterName) => _triggerCounts.TryGetValue(parameterName, out var n) ? n : 0;

    public void SetBool(string parameterName, bool value) { if (_values.ContainsKey(parameterName)) _values[parameterName] = value ? 1f : 0f; }
    public bool GetBool(string parameterName) => _values.TryGetValue(parameterName, out var v) && v != 0f;
    public void SetFloat(string parameterName, float value) { if (_values.ContainsKey(parameterName)) _values[parameterName] = value; }
    public float GetFloat(string parameterName) => _values.TryGetValue(parameterName, out var v) ? v : 0f;
    public void SetInteger(string parameterName, int value) { if (_values.ContainsKey(parameterName)) _values[parameterName] = value; }
    public int GetInteger(string parameterName) => _values.TryGetValue(parameterName, out var v) ? (int)v : 0;
}
