namespace App.Samples;

/// <summary>
/// Arrow keys for a player at a desk, who has one mouse where a phone has two thumbs: up holds the
/// throttle as the GO button does, left and right steer as the arrow buttons do.
/// </summary>
sealed class YardKeys : Behaviour
{
    bool throttle, steering;

    public override void Update()
    {
        var car = NewCarUserControl.Driven(null);
        if (car is null) return;
        bool up = Input.GetKey(Key.Up);
        if (up != throttle)
        {
            throttle = up;
            car.v = up ? 1f : 0f;
            if (car.GetComponent<Rigidbody>() is { } body) body.Drag = up ? 0.5f : 10f;
        }
        float turn = (Input.GetKey(Key.Right) ? 1f : 0f) - (Input.GetKey(Key.Left) ? 1f : 0f);
        if (turn != 0f || steering)
        {
            car.h = turn;
            steering = turn != 0f;
        }
    }
}
