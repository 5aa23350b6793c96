namespace Game.Play.Demo;

/// <summary>Back doors on the keyboard: O held opens them, C held closes them (C wins when both are held).</summary>
public sealed class VehicleBackDoors : Behaviour
{
    [NonSerializedField] public Animator? _anim;

    public override void Awake() => _anim = GetComponent<Animator>();

    public override void Update()
    {
        if (!_anim.IsAlive()) return;
        if (Input.GetKey(Key.O))
        {
            _anim!.SetBool("Open", true);
            _anim.SetBool("Close", false);
        }
        if (Input.GetKey(Key.C))
        {
            _anim!.SetBool("Open", false);
            _anim.SetBool("Close", true);
        }
    }
}
