using System.Numerics;
using Zentopo.Engine;
using Zentopo.Engine.Tweening;
using Zentopo.Engine.UI;
using Zentopo.Game.App;
using Zentopo.Game.Services;
using Zentopo.Game.Toys.Kit;

namespace Zentopo.Game.Toys.BubbleWrap;

/// <summary>
/// The bubble sheet: every touch presses the bubble under it; when every bubble of the sheet has
/// changed, the sheet turns half a turn and shows its back, where the pressed bubbles stand out.
/// Interface buttons switch sheets and change the bubbles' colour or the sheet's texture.
/// </summary>
public sealed class BubbleController : SingletonComponent<BubbleController>
{
    public const float TurnSeconds = 0.25f;

    public float _rangeCheck = 100f;
    public int _layerCheck = Physics.DefaultRaycastLayers;
    public Camera? mainCamera;
    [NotSceneValue] public Transform? tranCamera;
    public AudioClip[] _audioClip = Array.Empty<AudioClip>();
    public AudioSource? _audioSource;

    /// <summary>The bubbles of the current sheet, in child order.</summary>
    [NotSceneValue] public List<Bubble> _bubbles = new();

    /// <summary>The current sheet: its first child's children are the bubbles.</summary>
    public GameObject? _currentFidgetBubble;

    [NotSceneValue] public Material? _currentLevelMaterials;
    [NotSceneValue] public ColorCustom? colorCustom;

    /// <summary>Shown only while the current sheet's colour scheme is <see cref="PopItColor.Multiple"/>.</summary>
    public GameObject? btn_TypeDefault;

    public string standardShader = ShaderNames.Lit;

    /// <summary>The six colours of the first sheet's bands.</summary>
    public Color[] colors = Array.Empty<Color>();

    public Texture2D? _textureDefault;

    /// <summary>Surface of the bubble materials made at the start.</summary>
    public float bubbleGlossiness = 0.85f;
    public float bubbleSpecular = 0.7f;

    [NotSceneValue] public bool canInteractive = true;

    /// <summary>Bubbles 0-2, 3-7, 8-13, 14-19, 20-24 and the rest take colours 0 to 5.</summary>
    static readonly int[] FirstColouring = [3, 5, 6, 6, 5];

    Action? _sheetCheck;

    protected override void Start()
    {
        tranCamera = mainCamera?.transform;
        var sheet = _currentFidgetBubble;
        if (sheet is not null)
        {
            _currentLevelMaterials = sheet.GetComponent<MeshRenderer>()?.material;
            colorCustom = sheet.GetComponent<ColorCustom>();
            Fill(sheet);
        }

        if (colors.Length > 0)
        {
            var materials = new Material[6];
            for (int k = 0; k < materials.Length; k++)
                materials[k] = new Material(standardShader)
                {
                    name = $"Bubble {k + 1}",
                    color = colors[Math.Min(k, colors.Length - 1)],
                    glossiness = bubbleGlossiness,
                    specular = bubbleSpecular,
                    doubleSided = true,
                };
            for (int i = 0; i < _bubbles.Count; i++) _bubbles[i].OnSetupMa(materials[BandOf(i)]);
        }
        AdsControl.Instance?.Show_Banner_OnGame();
    }

    static int BandOf(int index)
    {
        int band = 0;
        foreach (int length in FirstColouring)
        {
            if (index < length) return band;
            index -= length;
            band++;
        }
        return band;
    }

    void Fill(GameObject sheet)
    {
        _bubbles.Clear();
        if (sheet.transform.childCount == 0) return;
        var holder = sheet.transform.GetChild(0);
        for (int i = 0; i < holder.childCount; i++)
            if (holder.GetChild(i).TryGetComponent<Bubble>(out var b)) _bubbles.Add(b);
    }

    protected override void Update()
    {
        if (!canInteractive) return;
        var camera = mainCamera ?? Camera.main;
        if (camera is null) return;
        _sheetCheck ??= SheetCheck;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (this.IsPointerOverGameObject(touch.fingerId)) continue;
            TouchRay.Pick<Bubble>(camera, new Vector3(touch.position, 0f), _rangeCheck, _layerCheck)?.OnEnter(_sheetCheck);
        }
    }

    /// <summary>Plays one of the pop clips, chosen at random.</summary>
    public void PlayAudio()
    {
        if (_audioClip.Length == 0 || _audioSource is null) return;
        _audioSource.PlayOneShot(_audioClip[Random.Range(0, _audioClip.Length)]);
    }

    /// <summary>When every bubble of the current sheet has changed, the sheet turns half a turn.</summary>
    void SheetCheck()
    {
        if (_bubbles.Count == 0 || _currentFidgetBubble is null) return;
        foreach (var b in _bubbles)
            if (!b.IsDone) return;
        foreach (var b in _bubbles) b.IsDone = false;
        canInteractive = false;
        var sheet = _currentFidgetBubble.transform;
        float from = sheet.eulerAngles.Y;
        this.TweenFloat(from, from + 180f, TurnSeconds, y =>
        {
            var e = sheet.eulerAngles;
            sheet.eulerAngles = new Vector3(e.X, y, e.Z);
        }).OnComplete(() => canInteractive = true);
    }

    /// <summary>Shows another sheet (ignored for the sheet already shown, or while the sheet turns).</summary>
    public void Button_ChangeFidget(GameObject sheet)
    {
        if (sheet is null || _currentFidgetBubble is null) return;
        if (sheet.name == _currentFidgetBubble.name || !canInteractive) return;
        ToyAnalytics.VariantChosen(sheet.name);

        _currentLevelMaterials = sheet.GetComponent<MeshRenderer>()?.material;
        _currentFidgetBubble.SetActive(false);
        sheet.SetActive(true);
        _currentFidgetBubble = sheet;
        Fill(sheet);

        colorCustom = sheet.GetComponent<ColorCustom>();
        colorCustom?.OnReset();
        if (colorCustom is null || colorCustom._popItColor != PopItColor.Multiple)
        {
            btn_TypeDefault?.SetActive(false);
            foreach (var b in _bubbles) b.OnSetupColor(colorCustom?.OnGetColor() ?? Color.white);
        }
        else
        {
            btn_TypeDefault?.SetActive(true);
            var sheetColour = _currentLevelMaterials?.color ?? Color.white;
            if (sheetColour == Color.white)
                foreach (var b in _bubbles) b.OnSetupColor(colorCustom.OnGetColor());
            else
                foreach (var b in _bubbles) b.OnSetupColor(sheetColour);
        }

        // A sheet left while its last bubble was still changing missed its check: run it now.
        _sheetCheck ??= SheetCheck;
        _sheetCheck();
    }

    /// <summary>The sheet takes the image's colour on the default texture, and so does every bubble.</summary>
    public void Button_ChangeColor(Image image)
    {
        if (image is null) return;
        if (_currentLevelMaterials is not null)
        {
            _currentLevelMaterials.mainTexture = _textureDefault;
            _currentLevelMaterials.color = image.color;
        }
        foreach (var b in _bubbles) b.OnSetupColor(image.color);
    }

    /// <summary>The sheet shows its scheme's texture; the bubbles take the scheme's colours.</summary>
    public void Button_ChangeTexture()
    {
        if (_currentLevelMaterials is not null)
        {
            _currentLevelMaterials.mainTexture = colorCustom?._mainTexture;
            _currentLevelMaterials.color = Color.white;
        }
        colorCustom?.OnReset();
        foreach (var b in _bubbles) b.OnSetupColor(colorCustom?.OnGetColor() ?? Color.white);
    }

    /// <summary>
    /// Handler of <see cref="btn_TypeDefault"/>: back to the sheet's own scheme colouring, as a
    /// switch to a <see cref="PopItColor.Multiple"/> sheet with a plain sheet colours it.
    /// </summary>
    public void Button_TypeDefault()
    {
        if (_currentLevelMaterials is not null)
        {
            _currentLevelMaterials.mainTexture = _textureDefault;
            _currentLevelMaterials.color = Color.white;
        }
        colorCustom?.OnReset();
        foreach (var b in _bubbles) b.OnSetupColor(colorCustom?.OnGetColor() ?? Color.white);
    }
}
