/*
 * Connects a UI graph, a camera and a model object by hanging a small object tree under the camera
 * and pointing the camera at a texture named by the graph's id. The constructor builds the tree
 * and subscribes to the graph's stage events; those events create the texture, switch the camera
 * and start or stop a per-frame Render callback. LoadModel and UnloadModel change what hangs under
 * modelRoot, whether or not the graph is on stage. Release must be called at the end, since it
 * drops the subscriptions and frees the texture and objects.
 */
using Velzo.Engine.Rendering;
using Velzo.Engine.UI;
using Velzo.Foundation;

namespace QuarnelUI;

/// <summary>
/// Shows one pooled model in a window's graph: the model sits in front of a preview camera that
/// draws into a texture the graph shows by key. The camera is on only while the graph is on stage.
/// </summary>
public sealed class RenderImage
{
    public const int RENDER_LAYER = 23;
    public const int HIDDEN_LAYER = 10;

    public Transform? modelRoot { get; private set; }

    /// <summary>
    /// Added to modelRoot's Y angle on each Render call without scaling by elapsed time; 0 means no
    /// turning.
    /// </summary>
    public float _rotating;
    public string modelname = string.Empty;
    /// <summary>
    /// While true, leaving the stage keeps the texture, so coming back reuses it and Release is
    /// what frees it.
    /// </summary>
    public readonly bool _cacheTexture = true;

    private readonly Camera _camera;
    private readonly UiGraph _holder;
    private readonly GameObject _root;
    private readonly GameObject _background;
    private readonly int _width;
    private readonly int _height;
    private readonly string _textureKey;
    /// <summary>
    /// The delegates are stored so that the same instances are used to add, look up and remove the
    /// callbacks.
    /// </summary>
    private readonly Action _onAdded;
    private readonly Action _onRemoved;
    private readonly Action<object?> _render;
    private RenderTexture? _renderTexture;
    private Transform? _model;
    private readonly List<GameObject> _hiddenOthers = new();

    public RenderImage(UiGraph holder, Camera camera, Vector3 offset, Vector3 rotation)
    {
        // The size is read once, with fractions cut off (256.7 becomes 256), so resizing the graph
        // later does not change the texture.
        _width = (int)holder.Width;
        _height = (int)holder.Height;
        _holder = holder;
        holder.SetPivot(0f, 0f);
        _camera = camera;
        var world = camera.World;
        _root = world.CreateObject("RenderImage");
        _root.Transform.SetParent(camera.Transform, false);
        _root.Transform.LocalPosition = offset;
        _root.Transform.LocalEulerAngles = rotation;
        modelRoot = world.CreateObject("model_root", _root.Transform).Transform;
        _background = world.CreateObject("background", _root.Transform);
        // The graph's own id keeps every preview's texture key apart.
        _textureKey = "RenderImage" + holder.Id.ToString(CultureInfo.InvariantCulture);
        _onAdded = OnAddedToStage;
        _onRemoved = OnRemoveFromStage;
        _render = Render;
        holder.OnAddedToStage.Add(_onAdded);
        holder.OnRemovedFromStage.Add(_onRemoved);
        // A graph already on stage has had its added event, so the start-up is run by hand here.
        if (holder.OnStage)
        {
            OnAddedToStage();
        }
        else
        {
            camera.GameObject.SetActive(false);
        }
    }

    /// <summary>The texture the camera draws into; none before the graph first reached the stage.</summary>
    public RenderTexture? Texture => _renderTexture;

    public Transform? Model => _model;

    public bool IsRendering => _holder.Root?.Timers.Exists(_render) == true;

    public void LoadModel(string model, float pivotX, float pivotY)
    {
        if (model != modelname)
        {
            UnloadModel();
            var obj = Velzo.Scenes.GamePool.I.GetObject(model);
            if (obj == null)
            {
                BLog.LogError("模型没有找到 name：" + model);
            }
            else
            {
                obj.Transform.SetParent(modelRoot, false);
                _model = obj.Transform;
            }

            // Set after UnloadModel, which clears it. It is also kept when the pool gave nothing,
            // so asking again for that name does not search again until UnloadModel runs.
            modelname = model;
        }

        _holder.SetPivot(pivotX, pivotY);
    }

    public void UnloadModel()
    {
        if (_model != null)
        {
            _camera.World.Destroy(_model.GameObject);
            _model = null;
        }

        modelname = string.Empty;
        _rotating = 0f;
    }

    public void StopRotate() => _rotating = 0f;

    /// <summary>
    /// Hides the other previews that share this camera while this one is looked at (alone true), and
    /// shows again the ones it hid (alone false).
    /// </summary>
    public void ShowAlone(bool alone)
    {
        if (!alone)
        {
            foreach (var other in _hiddenOthers)
            {
                if (!other.IsDestroyed)
                {
                    other.SetActive(true);
                }
            }

            _hiddenOthers.Clear();
            return;
        }

        if (_camera.IsDestroyed)
        {
            return;
        }

        var parent = _camera.Transform;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var other = parent.GetChild(i).GameObject;
            // Siblings are recognised by the shared object name. Inactive ones are skipped, so
            // this preview later shows only what it hid itself, and a repeated call adds no
            // duplicates.
            if (other != _root && other.Name == _root.Name && other.ActiveSelf)
            {
                other.SetActive(false);
                _hiddenOthers.Add(other);
            }
        }
    }

    /// <summary>Stops rendering and releases the texture and the preview objects.</summary>
    public void Release()
    {
        _holder.OnAddedToStage.Remove(_onAdded);
        _holder.OnRemovedFromStage.Remove(_onRemoved);
        // Called directly because the graph may still be on stage, and its removed event no longer
        // reaches this object.
        OnRemoveFromStage();
        DestroyTexture();
        UnloadModel();
        if (!_root.IsDestroyed)
        {
            _camera.World.Destroy(_root);
        }
    }

    private void OnAddedToStage()
    {
        CreateTexture();
        _holder.Root?.Timers.AddUpdate(_render);
        if (!_camera.IsDestroyed)
        {
            _camera.GameObject.SetActive(true);
        }

        Render(null);
    }

    private void OnRemoveFromStage()
    {
        if (!_cacheTexture)
        {
            DestroyTexture();
        }

        if (World.HasCurrent)
        {
            // Goes through the camera's world because the graph's own Root can be null once it is
            // off stage.
            UiRoot.Get(_camera.World).Timers.Remove(_render);
        }

        if (!_camera.IsDestroyed)
        {
            _camera.GameObject.SetActive(false);
        }
    }

    private void CreateTexture()
    {
        if (_renderTexture != null)
        {
            return;
        }

        _renderTexture = new RenderTexture(_width, _height, _textureKey);
        _holder.TextureKey = _textureKey;
    }

    private void DestroyTexture()
    {
        if (_renderTexture == null)
        {
            return;
        }

        // The camera can be shared, so its target is cleared only when it is this preview's
        // texture.
        if (!_camera.IsDestroyed && _camera.TargetTexture == _renderTexture)
        {
            _camera.TargetTexture = null;
        }

        _renderTexture.Release();
        _renderTexture = null;
        _holder.TextureKey = null;
    }

    private void Render(object? _)
    {
        if (_rotating != 0f && modelRoot != null)
        {
            var e = modelRoot.LocalEulerAngles;
            // With _rotating at 2, a Y angle of 30 becomes 32, then 34 on the next call.
            modelRoot.LocalEulerAngles = new Vector3(e.X, e.Y + _rotating, e.Z);
        }

        // Repeated on every call so that a model loaded since the last one also gets the layer.
        SetLayer(_root.Transform, RENDER_LAYER);
        if (!_camera.IsDestroyed)
        {
            _camera.TargetTexture = _renderTexture;
        }
    }

    // Every descendant, inactive ones included; walks by index so a frame allocates nothing.
    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SetLayer(t.GetChild(i), layer);
        }
    }
}
