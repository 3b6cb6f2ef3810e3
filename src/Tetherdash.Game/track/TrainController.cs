using System.Numerics;
using Tetherdash.Game.Core;
using Tetherdash.Game.Progression;
using Tetherdash.Platform;

namespace Tetherdash.Game.Track;

/// <summary>
/// A train running down the railway from <see cref="from_point"/> towards <see cref="to_point"/> at a
/// speed drawn once per track. It never stops: past the end point it leaves the scene ahead.
/// Its kinematic body is moved by velocity, so racers on its roof ride with it and racers in its way are pushed.
/// </summary>
public class TrainController : Component
{
    public GameObject[] train_prefabs = [];
    public Material[] train_colors = [];
    public Vector3 from_point;
    public Vector3 to_point;
    /// <summary>Units per second of game time.</summary>
    public float speed;
    public Vector3 direction;
    public GameObject? train;
    /// <summary>Where the front of the train is.</summary>
    public Vector3 train_pos;
    /// <summary>The human racer has got ahead of the locomotive in this stage.</summary>
    public bool isOvertaken;
    [NotCopied] Rigidbody? _body;

    public const float MIN_SPEED = 40f;
    public const float MAX_SPEED = 52f;

    public void Create()
    {
        speed = Random.Range(MIN_SPEED, MAX_SPEED);
        if (train_prefabs.Length == 0) return;
        train = Scene.Instantiate(train_prefabs[Random.Range(0, train_prefabs.Length)], Transform);
        train.Name = "train";
        if (train_colors.Length > 0 && train.GetComponentInChildren<MeshRenderer>(true) is { } body)
            body.Material = train_colors[Random.Range(0, train_colors.Length)];
        _body = train.GetComponent<Rigidbody>();
        direction = (to_point - from_point).Normalized();
        train_pos = from_point;
        train.Transform.Position = from_point;
        if (direction != Vector3.Zero) train.Transform.Rotation = Rot.LookRotation(direction);
    }

    /// <summary>Every fixed step: one step of the run; the human racer at <paramref name="_racer_z"/> getting ahead of the locomotive is an overtake.</summary>
    public void UpdateTrain(float _racer_z)
    {
        if (train is null) return;
        train_pos += direction * speed * Time.FixedDeltaTime;
        if (_body is { IsKinematic: true } body) body.MovePosition(train_pos);
        else train.Transform.Position = train_pos;
        // Only a train running the racers' way can be overtaken, and once a stage.
        if (isOvertaken || direction.Z <= 0f || _racer_z <= train_pos.Z) return;
        isOvertaken = true;
        if (Managers.IsLiveIn(Engine)) Managers.Challenges.OnOvertake(ChallengesType.OVERTAKE_TRAIN);
    }

    /// <summary>Back to the start for a repeated stage, at the speed and in the colours drawn at <see cref="Create"/>.</summary>
    public void ResetTrain()
    {
        if (train is null) return;
        train_pos = from_point;
        train.Transform.Position = from_point;
        isOvertaken = false;
    }
}
