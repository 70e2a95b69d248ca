using System.Numerics;
using Blobworks.Platform.Audio;
using Blobworks.Platform.Controls;
using Blobworks.Platform.Effects;
using Blobworks.Platform.Rendering;
using Blobworks.Platform.Runtime;
using Blobworks.Platform.Scene;
using Blobworks.Platform.UI;

namespace Blobworks.Desktop.Scenes;

/// <summary>Walks the test character: by the joystick axes when they are pushed, else around the plaza.</summary>
internal sealed class TestWalker : Component
{
    public float speed = 5f;
    public float circleRadius = 6f;
    private float _angle;

    protected override void Update()
    {
        // The test scene has no pause menu to toggle full screen with F11: the walker does it.
        if (Engine.Input.GetKeyDown(KeyCode.F11)) Engine.App.fullScreen = !Engine.App.fullScreen;
        var axes = new Vector2(Platform.Controls.Input.GetAxis(InputState.Horizontal), Platform.Controls.Input.GetAxis(InputState.Vertical));
        Vector3 step;
        if (axes.LengthSquared() > 0.0025f)
            step = new Vector3(axes.X, 0, axes.Y) * speed * Time.deltaTime;
        else
        {
            _angle += Time.deltaTime * speed / circleRadius;
            var target = new Vector3(MathF.Sin(_angle) * circleRadius, 0, MathF.Cos(_angle) * circleRadius - 1);
            step = target - transform.position;
            step.Y = 0;
        }
        if (step.LengthSquared() < 1e-10f) return;
        var p = transform.position + step;
        p.X = Math.Clamp(p.X, -19, 19);
        p.Z = Math.Clamp(p.Z, -19, 24);
        transform.position = p;
        transform.rotation = Rotations.LookRotation(new Vector3(step.X, 0, step.Z));
    }
}

/// <summary>Pulls a blob towards a point over and over, as the gun's suction does.</summary>
internal sealed class PullDemo : Component
{
    public Vector3 localTarget = new(0, 0.2f, -1.6f);
    private readonly MaterialPropertyBlock _block = new();
    private MeshRenderer _renderer;

    protected override void Start() => _renderer = GetComponent<MeshRenderer>();

    protected override void Update()
    {
        var t = (Time.time * 0.6f) % 1f;
        _block.SetVector(Platform.Rendering.Shader.TargetId, new Vector4(localTarget, 0));
        _block.SetFloat(Platform.Rendering.Shader.DeformationId, t * 0.85f);
        _renderer.SetPropertyBlock(_block);
    }
}

/// <summary>Fills the statue from the bottom and shows the percentage over it.</summary>
internal sealed class StatueFill : Component
{
    public MeshRenderer statue;
    public TextLabel label;
    public float bottom, top = 4f;
    /// <summary>
    /// Zero or more freezes the fill at that fraction; a negative value animates it.
    /// </summary>
    public float fixedFill = -1;
    private readonly MaterialPropertyBlock _block = new();

    protected override void Update()
    {
        var fill = fixedFill >= 0 ? fixedFill : 0.5f + 0.45f * MathF.Sin(Time.time * 0.5f);
        var up = statue.transform.up;
        var point = statue.transform.position + up * (bottom + (top - bottom) * fill);
        _block.SetVector(Platform.Rendering.Shader.PlaneId, new Vector4(up, -Vector3.Dot(up, point)));
        statue.SetPropertyBlock(_block);
        label.text = $"{(int)(fill * 100)}%";
    }
}

/// <summary>Switches between the follow rig and the overview rig every few seconds.</summary>
internal sealed class CameraCycler : Component
{
    public SceneObject[] rigs;
    public float interval = 6f;
    private float _next;
    private int _index;

    protected override void Start() => _next = interval;

    protected override void Update()
    {
        if (Time.time < _next || rigs.Length < 2) return;
        _next += interval;
        _index = (_index + 1) % rigs.Length;
        // The new rig goes on before the others go off, so the switch never leaves all of them
        // inactive.
        rigs[_index].SetActive(true);
        for (int i = 0; i < rigs.Length; i++)
            if (i != _index) rigs[i].SetActive(false);
    }
}

/// <summary>Keeps the HUD of the test scene alive: coins, the energy bar, the upgrade button.</summary>
internal sealed class HudDemo : Component
{
    public Text coinText;
    public Image energyFill;
    public Text energyText;
    public Button upgradeButton;
    public AudioSource coinSound;
    public ParticleSystem burst;
    public int coins = 125;

    protected override void Start()
    {
        upgradeButton.onClick.AddListener(() =>
        {
            coins += 5;
            coinSound?.Play();
            burst?.Play();
        });
    }

    protected override void Update()
    {
        coinText.text = coins.ToString();
        var energy = 0.55f + 0.4f * MathF.Sin(Time.time * 0.7f);
        energyFill.fillAmount = energy;
        energyText.text = $"{(int)(energy * 100)}";
        if (Platform.Controls.Input.GetKeyDown(KeyCode.Alpha1)) upgradeButton.Press();
    }
}

/// <summary>Plays a burst every so often and stops the fountain's emission now and then.</summary>
internal sealed class ParticleDemo : Component
{
    public ParticleSystem fountain;
    public ParticleSystem burst;
    private float _nextBurst = 0.5f;
    private float _nextToggle = 4f;

    protected override void Start() => fountain.Play();

    protected override void Update()
    {
        if (Time.time >= _nextBurst)
        {
            _nextBurst += 1.5f;
            burst.Play();
        }
        if (Time.time >= _nextToggle)
        {
            _nextToggle += 4f;
            // Asks the system for its state, so the toggle stays right if something else stopped
            // it.
            if (fountain.isEmitting) fountain.Stop();
            else fountain.Play();
        }
    }
}
