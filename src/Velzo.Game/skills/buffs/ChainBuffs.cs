namespace Velzo.Skills;

public class FlameBuff(int buffId, Vector3 initPos, GameObject? parent) : BaseBuff(buffId, initPos, parent);

public class EjectorBuff(int buffId, Vector3 initPos, GameObject? parent) : BaseBuff(buffId, initPos, parent);

public class LightningBuff(int buffId, Vector3 initPos, GameObject? parent) : BaseBuff(buffId, initPos, parent);
