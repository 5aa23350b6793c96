using System.Text.Json;

namespace Game.Common;

/// <summary>
/// A packaged list of animation entries played by type on one animator controller. Read from JSON
/// under assets; each entry's clip length comes from its state in the controller at load, so a changed
/// clip never leaves a stale length behind.
/// <code>
/// { "animationController": "animations/worker",
///   "animations": [ { "type": "Wave", "sequenceName": "Wave",
///                     "equipItems": [ { "bone": "RightHand", "template": "props/flag" } ] } ] }
/// </code>
/// </summary>
public sealed class AnimationPreset
{
    public const string MissingControllerMessage = "You must set an animationController so that clip lengths can be computed";

    public AnimatorController? animationController;
    public List<AnimationData> animations = new();

    /// <summary>One playable entry.</summary>
    public sealed class AnimationData
    {
        public string type = "";
        public string sequenceName = "";
        public float clipLength;
        public List<AnimationEquip> equipItems = new();
        /// <summary>Kept with the entry; plays use the speed they are given.</summary>
        public float speed = -1f;

        /// <summary>Makes each prop and hangs it on its bone below the animator, keeping the prop's local pose.</summary>
        public void Initialize(Animator animator)
        {
            foreach (var equip in equipItems)
            {
                if (equip.template is null) continue;
                var bone = FindBone(animator.Transform, equip.bone);
                if (bone is null)
                {
                    EngineLog.Warning($"Animation '{type}': {animator.Name} has no bone '{equip.bone}'; its prop hangs on the animator itself.", animator);
                    bone = animator.Transform;
                }
                equip.item = equip.template.Instantiate(bone);
            }
        }

        public void OnPlay() => SetItems(true);

        public void OnCancel() => SetItems(false);

        void SetItems(bool on)
        {
            foreach (var equip in equipItems)
                if (equip.item.IsAlive()) equip.item!.SetActive(on);
        }

        static Transform? FindBone(Transform root, string name)
        {
            foreach (var child in root.Children)
            {
                if (child.GameObject.Name == name) return child;
                if (FindBone(child, name) is { } deeper) return deeper;
            }
            return null;
        }
    }

    /// <summary>A prop shown while an entry plays: made from a template and parented to a bone.</summary>
    public sealed class AnimationEquip
    {
        public string bone = "";
        public Template? template;
        public GameObject? item;
    }

    sealed class PresetFile
    {
        public string? animationController { get; set; }
        public List<EntryFile>? animations { get; set; }
    }

    sealed class EntryFile
    {
        public string? type { get; set; }
        public string? sequenceName { get; set; }
        public float speed { get; set; } = -1f;
        public List<EquipFile>? equipItems { get; set; }
    }

    sealed class EquipFile
    {
        public string? bone { get; set; }
        public string? template { get; set; }
    }

    /// <summary>A preset from JSON under assets ("animations/worker_preset"); none with a log line when it cannot be used.</summary>
    public static AnimationPreset? Load(string resourcePath)
    {
        var text = Resources.LoadText(resourcePath);
        if (text is null)
        {
            EngineLog.Error($"Animation preset {resourcePath} was not found.");
            return null;
        }
        try { return Parse(text, resourcePath); }
        catch (JsonException e)
        {
            EngineLog.Error($"Animation preset {resourcePath} is not valid JSON: {e.Message}");
            return null;
        }
    }

    public static AnimationPreset? Parse(string json, string source = "(text)")
    {
        var file = JsonSerializer.Deserialize<PresetFile>(json) ?? new PresetFile();
        if (string.IsNullOrEmpty(file.animationController))
        {
            EngineLog.Error($"Animation preset {source}: {MissingControllerMessage}.");
            return null;
        }
        var controller = AnimatorController.Load(file.animationController);
        if (controller is null)
        {
            EngineLog.Error($"Animation preset {source}: its controller {file.animationController} could not be loaded.");
            return null;
        }
        var preset = new AnimationPreset { animationController = controller };
        foreach (var e in file.animations ?? new())
        {
            var data = new AnimationData { type = e.type ?? "", sequenceName = e.sequenceName ?? "", speed = e.speed };
            var state = controller.FindState(data.sequenceName);
            if (state is null) EngineLog.Warning($"Animation preset {source}: entry '{data.type}' names the state '{data.sequenceName}', which {controller.Name} lacks.");
            data.clipLength = state?.Length ?? 0f;
            foreach (var q in e.equipItems ?? new())
            {
                Template? template = null;
                if (!string.IsNullOrEmpty(q.template))
                {
                    try { template = Template.Load(q.template); }
                    catch (TemplateException ex) { EngineLog.Error($"Animation preset {source}: prop {q.template} cannot be used: {ex.Message}"); }
                }
                data.equipItems.Add(new AnimationEquip { bone = q.bone ?? "", template = template });
            }
            preset.animations.Add(data);
        }
        return preset;
    }
}
