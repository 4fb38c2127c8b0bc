using Elemancer.Platform.Core;

namespace Elemancer.Game.Enemies;

/// <summary>Keeps its object on a bone of an animated model (position and rotation, not scale) without being parented to it.</summary>
public sealed class EnemyBoneFollower : Component
{
    private Transform? boneToFollow;

    public EnemyBoneFollower()
    {
    }

    public EnemyBoneFollower(Transform? boneToFollow) => this.boneToFollow = boneToFollow;

    public void SetBone(Transform? boneToFollow) => this.boneToFollow = boneToFollow;

    public void Follow()
    {
        if (boneToFollow is null)
        {
            return;
        }

        Transform.SetPositionAndRotation(boneToFollow.Position, boneToFollow.Rotation);
    }

    protected override void OnCreated() => SetBone(boneToFollow);

    protected override void OnFrame() => Follow();
}
